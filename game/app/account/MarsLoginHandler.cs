using Platform;

namespace Morvantil.Core.Login
{
    public enum MorvantilLoginSource { None = -1, AppSetup = 0, Settings = 1 }
    public enum MorvantilLoginType { None = -1, Parent = 0, Teacher = 1 }
}

namespace Quillo.Mars.Login
{
    using Morvantil.Core.Login;

    /// <summary>
    /// The login flow. This build has no login screen or user record yet: a request finishes at once as a guest
    /// who is not logged in, as it does for a returning user who skipped the login.
    /// </summary>
    public static class MarsLoginHandler
    {
        /// <summary>Raised once per request with whether the user logged in.</summary>
        public static event Action<bool>? OnLoginFinished;

        static MarsLoginHandler() => Engine.RegisterStaticReset(() => OnLoginFinished = null);

        public static string UserEmail => "";
        public static bool IsLoggedIn => UserEmail.Length > 0;
        public static bool IsUserADebugUser => false;

        public static void ShowLogin(MorvantilLoginSource source, bool showBackButton)
        {
            Log.Info($"MarsLoginHandler :: ShowLogin :: {source} :: no login screen in this build, continuing as a guest");
            OnLoginFinished?.Invoke(false);
        }
    }
}
