using Platform;

namespace Quillo.Mars;

/// <summary>The camera-permission popup's root: its two buttons raise these events; the host closes it.</summary>
public sealed class MarsCameraPermissionDeniedUIHandler : Behaviour
{
    public event Action? OnAllowClicked;
    public event Action? OnNotNowClicked;

    public void OnAllowBtnClicked() => OnAllowClicked?.Invoke();
    public void OnNotNowBtnClicked() => OnNotNowClicked?.Invoke();
}
