using System.Diagnostics;
using System.Numerics;
using Platform;
using static Raylib_cs.Raylib;
using KK = Raylib_cs.KeyboardKey;

namespace Desktop;

/// <summary>The window library could not start: no display to open a window on.</summary>
sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// The window: a resizable Raylib window whose frame draws the cameras by depth, then the UI, and writes any
/// screenshots asked for. Input is read into the engine's raw state (the mouse is touch 0, screen y bottom-up);
/// losing focus or being minimised pauses the app.
/// </summary>
sealed partial class RaylibBackend : IBackend, IDisposable
{
    static readonly (Key key, KK rl)[] KeyMap = BuildKeyMap();

    readonly Textures textures;
    SceneRenderer? scene;
    RaylibAudio? audio;
    readonly NullAudioOutput silent = new();
    Engine? engine;
    bool wasFocused, pausedByWindow;
    readonly Stopwatch work = new();

    public RaylibBackend(int width, int height, string title, string device)
    {
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error); // its font and GL notes are no use to a user
        // Multisampling smooths the edges of the globes and models (a hint: drivers without it draw as before).
        SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow);
        InitWindow(width, height, title);
        if (!IsWindowReady()) throw new WindowUnavailableException("The window could not be opened (no display, or no OpenGL).");
        SetWindowMinSize(320, 240);
        SetExitKey(KK.Null); // Escape is the app's back key, not a way out
        textures = new Textures();
        Device = device;
        wasFocused = IsWindowFocused();
    }

    public IAudioOutput Audio => (IAudioOutput?)audio ?? silent;
    public string Device { get; }
    FontCache? fonts;
    readonly HashSet<Key> down = new();

    /// <summary>Milliseconds of the last frame's drawing on the CPU (before the buffer swap).</summary>
    public double LastRenderMs { get; private set; }

    /// <summary>Connects the backend to the engine it draws (after the engine was built with it).</summary>
    public void Attach(Engine e)
    {
        engine = e;
        audio = new RaylibAudio(e.Log);
        fonts = new FontCache(e);
        scene = new SceneRenderer(textures, fonts);
        Label.Measurer = this;
        e.SetScreenSize(GetScreenWidth(), GetScreenHeight());
    }

    public bool CloseRequested => WindowShouldClose();
    public string ScreenSize => $"{GetScreenWidth()}x{GetScreenHeight()}";
    /// <summary>What the last frame drew.</summary>
    public string Stats => $"{scene?.DrawnMeshes} meshes, {scene?.DrawnTriangles} triangles, {UiCommands} UI commands, {UiGlyphs} glyphs, {fonts?.Rebuilds} atlas builds";
    /// <summary>Times of each frame's drawing phases, kept only when asked for (the benchmark).</summary>
    public bool RecordPhases { get; init; }
    public readonly List<(double prep, double scene, double ui, double swap)> Phases = new();
    public int UiCommands { get; private set; }
    public int UiGlyphs { get; private set; }

    /// <summary>
    /// The script is the only hand on the app: the window's mouse, keys and focus are not read, so a pointer resting
    /// on the window, one moved by the user, or focus coming and going never changes a scripted game.
    /// </summary>
    public bool ScriptedInputOnly { get; set; }

    public void PollInput(InputState input)
    {
        if (engine == null) return;
        if (IsWindowResized()) engine.SetScreenSize(GetScreenWidth(), GetScreenHeight());
        if (ScriptedInputOnly) return;
        UpdatePause();

        var raw = input.Raw;
        var m = GetMousePosition();
        var pos = new Vector2(m.X, GetScreenHeight() - m.Y);
        raw.MousePosition = pos;
        if (IsMouseButtonDown(Raylib_cs.MouseButton.Left)) raw.Pointers[0] = pos; else raw.Pointers.Remove(0);
        raw.RightButton = IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        raw.Wheel += GetMouseWheelMove();
        down.Clear();
        foreach (var (key, rl) in KeyMap) if (IsKeyDown(rl)) down.Add(key);
        if (IsMouseButtonDown(Raylib_cs.MouseButton.Left)) down.Add(Key.Mouse0);
        if (raw.RightButton) down.Add(Key.Mouse1);
        if (IsMouseButtonDown(Raylib_cs.MouseButton.Middle)) down.Add(Key.Mouse2);
        foreach (var (key, _) in KeyMap) if (!down.Contains(key)) raw.KeysHeld.Remove(key);
        foreach (var k in new[] { Key.Mouse0, Key.Mouse1, Key.Mouse2 }) if (!down.Contains(k)) raw.KeysHeld.Remove(k);
        raw.KeysHeld.UnionWith(down);
        for (int c = GetCharPressed(); c != 0; c = GetCharPressed())
            if (c >= 0x20 && c != 0x7F) raw.Typed += char.ConvertFromUtf32(c);
    }

    /// <summary>Pauses on losing focus or minimising, resumes when the window is back (only after it once had focus,
    /// so a window manager that never focuses it, as under Xvfb, does not pause the app).</summary>
    void UpdatePause()
    {
        bool focused = IsWindowFocused(), minimised = IsWindowMinimized();
        bool shouldPause = minimised || (wasFocused && !focused);
        if (focused) wasFocused = true;
        if (shouldPause != pausedByWindow)
        {
            pausedByWindow = shouldPause;
            engine!.SetPaused(shouldPause);
        }
    }

    public void Render(Engine e)
    {
        if (scene == null || fonts == null) return;
        work.Restart();
        // What was made for objects that are gone goes first, with the GL context current.
        scene.Sweep();
        audio?.Sweep();
        var world = RenderWorld.Of(e);
        int w = GetScreenWidth(), h = GetScreenHeight();
        scene.PrepareText(world);
        PrepareUi(e);
        fonts.Flush();
        double tPrep = work.Elapsed.TotalMilliseconds;

        BeginDrawing();
        ClearBackground(Raylib_cs.Color.Black);
        scene.Render(world, w, h);
        double tScene = work.Elapsed.TotalMilliseconds;
        DrawUi(e, w, h);
        double tUi = work.Elapsed.TotalMilliseconds;
        foreach (var (path, done) in world.TakeScreenshotRequests())
        {
            bool ok = false;
            try
            {
                var img = LoadImageFromScreen();
                ok = ExportImage(img, path);
                UnloadImage(img);
            }
            catch (Exception ex) { e.Log.Exception(ex, "Screenshot"); }
            if (!ok) e.Log.Warning($"The screenshot could not be written to '{path}'.");
            done?.Invoke(ok);
        }
        LastRenderMs = work.Elapsed.TotalMilliseconds;
        EndDrawing();
        double tEnd = work.Elapsed.TotalMilliseconds;
        if (RecordPhases) Phases.Add((tPrep, tScene - tPrep, tUi - tScene, tEnd - LastRenderMs));
    }

    partial void PrepareUiImpl(Engine e);
    void PrepareUi(Engine e) => PrepareUiImpl(e);
    void DrawUi(Engine e, int w, int h) => DrawUiImpl(e, w, h);
    partial void DrawUiImpl(Engine e, int w, int h);

    public void OpenUrl(string url)
    {
        try { Process.Start(new ProcessStartInfo("xdg-open", [url]) { UseShellExecute = false })?.Dispose(); }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        { engine?.Log.Warning($"No system opener for '{url}': {ex.Message}"); }
    }

    public void Dispose()
    {
        if (ReferenceEquals(Label.Measurer, this)) Label.Measurer = ApproximateTextMeasurer.Instance;
        if (uiReady) UnloadShader(roundRect);
        scene?.Dispose();
        fonts?.Dispose();
        textures.Dispose();
        audio?.Dispose();
        CloseWindow();
    }

    static (Key, KK)[] BuildKeyMap()
    {
        var list = new List<(Key, KK)>();
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KK.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KK.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KK.F1 + i));
        list.AddRange([
            (Key.Space, KK.Space), (Key.Enter, KK.Enter), (Key.Enter, KK.KpEnter), (Key.Escape, KK.Escape), (Key.Backspace, KK.Backspace),
            (Key.Tab, KK.Tab), (Key.Delete, KK.Delete), (Key.Home, KK.Home), (Key.End, KK.End), (Key.PageUp, KK.PageUp), (Key.PageDown, KK.PageDown),
            (Key.LeftArrow, KK.Left), (Key.RightArrow, KK.Right), (Key.UpArrow, KK.Up), (Key.DownArrow, KK.Down),
            (Key.LeftShift, KK.LeftShift), (Key.RightShift, KK.RightShift), (Key.LeftControl, KK.LeftControl), (Key.RightControl, KK.RightControl),
            (Key.LeftAlt, KK.LeftAlt), (Key.RightAlt, KK.RightAlt), (Key.Minus, KK.Minus), (Key.Equals, KK.Equal), (Key.Comma, KK.Comma),
            (Key.Period, KK.Period), (Key.Slash, KK.Slash),
        ]);
        return list.ToArray();
    }
}
