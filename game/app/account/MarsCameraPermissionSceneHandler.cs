using Platform;

namespace Quillo.Mars;

/// <summary>The component of the scene "MarsCameraPermission": it only forwards to the home scene.</summary>
public sealed class MarsCameraPermissionSceneHandler : Behaviour
{
    protected override void Start() => Scenes.Load(MarsMiscConstants.MARS_HOMESCREEN_SCENE_NAME);
}
