namespace Platform;

/// <summary>What the engine asks of its host: input, drawing, sound and the system opener. Headless it is all no-ops.</summary>
public interface IBackend
{
    void PollInput(InputState input);
    void Render(Engine engine);
    void OpenUrl(string url);
    IAudioOutput Audio { get; }
}

/// <summary>The null backend: no window, no sound card.</summary>
public sealed class NullBackend : IBackend
{
    public void PollInput(InputState input) { }
    public void Render(Engine engine) { }
    public void OpenUrl(string url) { }
    public IAudioOutput Audio { get; } = new NullAudioOutput();
}
