using Platform;

namespace Quillo.Common
{
    /// <summary>Something on a button's object that reacts to the button's click.</summary>
    public interface IButton
    {
        void OnButtonClick();
    }
}

namespace Quillo
{
    using Quillo.Common;

    /// <summary>Hands the click of the button on its object to every <see cref="IButton"/> there, in component order.</summary>
    public sealed class ButtonClick : Behaviour
    {
        public Button? button;

        protected override void OnEnable()
        {
            button = GetComponent<Button>();
            if (button == null) { Log.Warning($"ButtonClick :: no button on '{name}'"); return; }
            button.interactable = true;
            button.onClick.AddListener(OnClicked);
        }

        protected override void OnDisable()
        {
            if (button != null) button.onClick.RemoveListener(OnClicked);
        }

        void OnClicked()
        {
            foreach (var b in GetComponents<IButton>()) b.OnButtonClick();
        }
    }

    /// <summary>Plays the generic click as a one-shot when its button is clicked.</summary>
    public sealed class ButtonClickPlaySfx : Behaviour, IButton
    {
        public const string buttonClipName = "button_click";

        public void OnButtonClick()
        {
            var clip = Mars.LanguageManager.GetAudioClip(buttonClipName);
            if (clip != null && AudioManager.Instance != null) AudioManager.Instance.PlaySfx(clip);
        }
    }
}
