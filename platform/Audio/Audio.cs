namespace Platform;

/// <summary>A sound: a file (WAV or OGG) with its length, or generated samples.</summary>
public sealed class AudioClip : EngineObject
{
    public AudioClip(string name, float length, string? filePath = null) { this.name = name; this.length = length; FilePath = filePath; }
    public float length { get; }
    public string? FilePath { get; }
    public int frequency { get; init; } = 44100;
    public int channels { get; init; } = 1;
    /// <summary>Backend-owned device handle.</summary>
    public object? BackendHandle { get; set; }

    public static AudioClip? FromFile(string name, string path)
    {
        try
        {
            var info = AudioFileInfo.Read(path);
            if (info == null) { Log.Warning($"Audio file '{path}' is not a readable WAV or OGG file."); return null; }
            return new AudioClip(name, info.Value.length, path) { frequency = info.Value.rate, channels = info.Value.channels };
        }
        catch (IOException ex) { Log.Warning($"Audio file '{path}' could not be read: {ex.Message}"); return null; }
    }
}

/// <summary>Where the audio model sends what it plays; the desktop plays through the sound card.</summary>
public interface IAudioOutput
{
    bool Available { get; }
    void Play(AudioSource source, AudioClip clip, float volume, bool loop, float fromTime);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    void Update() { }
}

public sealed class NullAudioOutput : IAudioOutput
{
    public bool Available => false;
    public void Play(AudioSource source, AudioClip clip, float volume, bool loop, float fromTime) { }
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
}

/// <summary>
/// An audio player. Playback time is kept by the engine's virtual device, advanced with real frame time, so
/// timing is the same with or without a sound card; the output only mirrors what plays.
/// </summary>
public sealed class AudioSource : Behaviour
{
    float vol = 1f;
    internal bool playing, paused;
    internal float playhead;
    internal readonly List<(AudioClip clip, float remaining)> oneShots = new();

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    public bool mute { get; set; }
    public float volume { get => vol; set { vol = Math.Clamp(value, 0f, 1f); Out.SetVolume(this, Effective); } }
    public float pitch { get; set; } = 1f;
    public float spatialBlend { get; set; }

    /// <summary>True while the clip (or a one-shot) plays and is not paused.</summary>
    public bool isPlaying => !paused && (playing || oneShots.Count > 0);
    public float time { get => playhead; set => playhead = Math.Max(0, value); }

    static IAudioOutput Out => Engine.Current.Audio.Output;
    float Effective => mute ? 0f : vol;

    protected internal override void Awake() { Engine.Current.Audio.Register(this); if (playOnAwake && clip != null) Play(); }
    protected internal override void OnDestroy() { Stop(); Engine.Current.Audio.Unregister(this); }
    protected internal override void OnDisable() { Stop(); }

    public void Play()
    {
        if (clip == null) { Log.Warning($"AudioSource on '{name}' has no clip to play."); return; }
        playing = true; paused = false; playhead = 0;
        Out.Play(this, clip, Effective, loop, 0);
    }

    public void PlayOneShot(AudioClip? c, float volumeScale = 1f)
    {
        if (c == null) return;
        paused = false;
        oneShots.Add((c, c.length));
        Out.PlayOneShot(this, c, Math.Clamp(volumeScale, 0, 1) * Effective);
    }

    public void Pause() { if (isPlaying) { paused = true; Out.Pause(this); } }
    public void UnPause() { if (paused) { paused = false; Out.Resume(this); } }

    public void Stop()
    {
        bool was = playing || oneShots.Count > 0;
        playing = false; paused = false; playhead = 0; oneShots.Clear();
        if (was) Out.Stop(this);
    }

    internal void Advance(float dt)
    {
        if (paused) return;
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var (c, rem) = oneShots[i];
            rem -= dt;
            if (rem <= 0) oneShots.RemoveAt(i); else oneShots[i] = (c, rem);
        }
        if (!playing || clip == null) return;
        playhead += dt * Math.Max(0.01f, pitch);
        if (playhead >= clip.length)
        {
            if (loop && clip.length > 0) playhead %= clip.length;
            else { playing = false; playhead = 0; }
        }
    }
}

/// <summary>The virtual audio device: advances every source with real frame time.</summary>
public sealed class AudioSystem
{
    readonly Engine engine;
    readonly List<AudioSource> sources = new();
    internal AudioSystem(Engine engine) { this.engine = engine; }
    public IAudioOutput Output => engine.Backend.Audio;
    internal void Register(AudioSource s) => sources.Add(s);
    internal void Unregister(AudioSource s) => sources.Remove(s);
    public IReadOnlyList<AudioSource> Sources => sources;

    internal void Advance(float dt)
    {
        if (engine.IsPaused) return;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(dt);
        Output.Update();
    }
}

/// <summary>Reads the length, rate and channels of WAV and Ogg Vorbis files without decoding them.</summary>
internal static class AudioFileInfo
{
    public static (float length, int rate, int channels)? Read(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length >= 12 && b[0] == 'R' && b[1] == 'I' && b[2] == 'F' && b[3] == 'F') return ReadWav(b);
        if (b.Length >= 4 && b[0] == 'O' && b[1] == 'g' && b[2] == 'g' && b[3] == 'S') return ReadOgg(b);
        return null;
    }

    static (float, int, int)? ReadWav(byte[] b)
    {
        int pos = 12, rate = 0, channels = 0, bits = 0;
        while (pos + 8 <= b.Length)
        {
            int size = BitConverter.ToInt32(b, pos + 4);
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            if (id == "fmt ") { channels = BitConverter.ToInt16(b, pos + 10); rate = BitConverter.ToInt32(b, pos + 12); bits = BitConverter.ToInt16(b, pos + 22); }
            else if (id == "data" && rate > 0 && channels > 0 && bits > 0)
            {
                int dataSize = Math.Min(size, b.Length - pos - 8);
                return (dataSize / (float)(rate * channels * (bits / 8)), rate, channels);
            }
            pos += 8 + size + (size & 1);
        }
        return null;
    }

    static (float, int, int)? ReadOgg(byte[] b)
    {
        // Identification header: first page, packet type 1 "vorbis".
        int rate = 0, channels = 0;
        for (int i = 0; i + 16 < b.Length && i < 4096; i++)
            if (b[i] == 1 && b[i + 1] == 'v' && b[i + 2] == 'o' && b[i + 3] == 'r' && b[i + 4] == 'b' && b[i + 5] == 'i' && b[i + 6] == 's')
            { channels = b[i + 11]; rate = BitConverter.ToInt32(b, i + 12); break; }
        if (rate <= 0) return null;
        // Last page's granule position is the total sample count.
        for (int i = b.Length - 14; i >= 0; i--)
            if (b[i] == 'O' && b[i + 1] == 'g' && b[i + 2] == 'g' && b[i + 3] == 'S')
            {
                long granule = BitConverter.ToInt64(b, i + 6);
                if (granule > 0) return (granule / (float)rate, rate, channels);
            }
        return null;
    }
}
