namespace Platform;

/// <summary>
/// A behaviour on a camera's object that post-processes the camera's image. The backend renders the camera
/// into <c>source</c> and calls the enabled effects in component order after it; the last one writes
/// <c>destination</c> (the camera's target texture, or null for the window). Headless nothing renders and no
/// effect is called.
/// </summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}

/// <summary>What image effects draw with; the backend installs it while effects run.</summary>
public interface IGraphicsDevice
{
    /// <summary>Draws <paramref name="source"/> over all of <paramref name="destination"/> (null: the window) through a pass of the material, or copies it.</summary>
    void Blit(Texture2D source, RenderTexture? destination, Material? material, int pass);
    void Clear(RenderTexture? target, bool clearDepth, bool clearColor, Color background);
}

/// <summary>Drawing for image effects; outside an effect callback (and headless) the calls do nothing.</summary>
public static class Graphics
{
    public static IGraphicsDevice? Device { get; set; }

    public static void Blit(Texture2D source, RenderTexture? destination) => Device?.Blit(source, destination, null, 0);
    public static void Blit(Texture2D source, RenderTexture? destination, Material material, int pass = 0) => Device?.Blit(source, destination, material, pass);
    public static void Clear(RenderTexture? target, bool clearDepth, bool clearColor, Color background) => Device?.Clear(target, clearDepth, clearColor, background);
}
