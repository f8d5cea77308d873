using Platform.Services;

namespace Morvantil.Core.Login
{
    public enum MorvantilLoginSource { None = -1, AppSetup = 0, Settings = 1 }
    public enum MorvantilLoginType { None = -1, Parent = 0, Teacher = 1 }

    /// <summary>The user record kept in the user file: who logged in, or that they chose to continue as a guest.</summary>
    [Serializable]
    public sealed class MorvantilUser
    {
        public string Email = "";
        public string UUID = "";
        public MorvantilLoginType eLoginType = MorvantilLoginType.None;
        public bool DidSkipLogin;
        public bool IsPendingAPICall;
        public bool IsDebugUser;

        public MorvantilUser() { }

        public MorvantilUser(string uuid) { UUID = uuid; }

        public bool IsLoggedIn => !string.IsNullOrEmpty(Email);
        public bool IsInitialLogInProcedureDone => IsLoggedIn || DidSkipLogin;

        public override string ToString() =>
            "UUID : " + UUID + " :: Email : " + Email + " :: IsInitialLogInProcedureDone : " + IsInitialLogInProcedureDone
            + " :: LoginType : " + eLoginType + " :: DidSkipLogin : " + DidSkipLogin;

        internal UserRecordData ToRecord() => new(Email, UUID, (int)eLoginType, DidSkipLogin, IsPendingAPICall, IsDebugUser);

        /// <summary>The record's values; a login type this build does not know becomes None.</summary>
        internal static MorvantilUser FromRecord(UserRecordData r) => new()
        {
            Email = r.Email ?? "",
            UUID = r.UUID ?? "",
            // A switch, not Enum.IsDefined: the record is read at every start, and the reflection costs milliseconds there.
            eLoginType = (MorvantilLoginType)r.LoginType is MorvantilLoginType.Parent or MorvantilLoginType.Teacher ? (MorvantilLoginType)r.LoginType : MorvantilLoginType.None,
            DidSkipLogin = r.DidSkipLogin,
            IsPendingAPICall = r.IsPendingAPICall,
            IsDebugUser = r.IsDebugUser,
        };
    }

    /// <summary>What the login screen calls back into, in slot order.</summary>
    public interface IMorvantilLoginManager
    {
        void OnProceedClicked(string email, MorvantilLoginType loginType);
        void OnSkipClicked();
    }

    /// <summary>The login screen's side.</summary>
    public interface IMorvantilLoginUI
    {
        void Initialize(IMorvantilLoginManager manager, string emailToPrefill, bool showBackButton);
    }
}
