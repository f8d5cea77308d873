using System.IO.Compression;

namespace Platform;

/// <summary>
/// The device's photo gallery: screenshots are saved as files in a pictures folder named after the album
/// (the XDG pictures folder when the desktop has one, else "Pictures" in the app's data folder). The taken
/// report (the captured image) always comes before the saved report (the file's path).
/// </summary>
public static class Gallery
{
    public static event Action<Texture2D>? ScreenshotTaken;
    public static event Action<string>? ScreenshotSaved;
    /// <summary>A save that could not write its file, with the reason.</summary>
    public static event Action<string>? ScreenshotFailed;

    static Gallery() => Engine.RegisterStaticReset(() => { ScreenshotTaken = null; ScreenshotSaved = null; ScreenshotFailed = null; });

    /// <summary>Where pictures go: $XDG_PICTURES_DIR when it is set and exists, else the data folder's "Pictures".</summary>
    public static string PicturesRoot
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
            return !string.IsNullOrEmpty(xdg) && Directory.Exists(xdg) ? xdg : Path.Combine(Engine.Current.App.PersistentDataPath, "Pictures");
        }
    }

    public static string AlbumFolder(string album) => Path.Combine(PicturesRoot, Safe(album));

    static string Safe(string name)
    {
        var bad = Path.GetInvalidFileNameChars();
        var s = new string(name.Select(c => bad.Contains(c) || c == '/' || c == '\\' ? '_' : c).ToArray()).Trim();
        return s.Length == 0 || s == "." || s == ".." ? "Untitled" : s;
    }

    /// <summary>
    /// Captures the next rendered frame into the album as "{fileName} {timestamp}.png". The file type is taken
    /// as a wish: the desktop always writes PNG. Headless there is no rendered frame, so a plain image of the
    /// screen's shape stands in.
    /// </summary>
    public static void SaveScreenshot(string fileName, string album, string fileType = "png")
    {
        var e = Engine.Current;
        string path;
        try
        {
            var folder = AlbumFolder(album);
            Directory.CreateDirectory(folder);
            var stamp = DateTime.Now.ToString("yyyyMMdd_HHmmss_fff", System.Globalization.CultureInfo.InvariantCulture);
            path = Path.Combine(folder, Safe(fileName) + "_" + stamp + ".png");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ScreenshotFailed?.Invoke(ex.Message);
            return;
        }
        RenderWorld.Of(e).RequestScreenshot(path, ok =>
        {
            Texture2D tex;
            try
            {
                if (ok && File.Exists(path)) tex = new Texture2D(Path.GetFileNameWithoutExtension(path), path, e.ScreenWidth, e.ScreenHeight);
                else
                {
                    int w = Math.Max(1, e.ScreenWidth / 8), h = Math.Max(1, e.ScreenHeight / 8);
                    var px = new byte[w * h * 4];
                    for (int i = 0; i < px.Length; i += 4) { px[i] = 40; px[i + 1] = 44; px[i + 2] = 60; px[i + 3] = 255; }
                    File.WriteAllBytes(path, EncodePng(w, h, px));
                    tex = Texture2D.FromPixels(Path.GetFileNameWithoutExtension(path), w, h, px);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                ScreenshotFailed?.Invoke(ex.Message);
                return;
            }
            ScreenshotTaken?.Invoke(tex);
            ScreenshotSaved?.Invoke(path);
        });
    }

    /// <summary>An 8-bit RGBA PNG of the pixels (rows bottom-up, as textures hold them).</summary>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var hdr = new byte[13];
        Be(hdr, 0, (uint)width); Be(hdr, 4, (uint)height);
        hdr[8] = 8; hdr[9] = 6;
        Chunk(ms, "IHDR", hdr);
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, true))
                for (int y = height - 1; y >= 0; y--) { z.WriteByte(0); z.Write(rgba, y * width * 4, width * 4); }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static void Be(byte[] b, int at, uint v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; Be(len, 0, (uint)data.Length); s.Write(len);
        var body = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, 0, 4, body, 0);
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4]; Be(crc, 0, Crc(body)); s.Write(crc);
    }

    static uint[]? crcTable;
    static uint Crc(byte[] b)
    {
        if (crcTable == null)
        {
            var t = new uint[256];
            for (uint n = 0; n < 256; n++) { uint c = n; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1; t[n] = c; }
            crcTable = t;
        }
        uint crc = 0xFFFFFFFFu;
        foreach (var x in b) crc = crcTable[(crc ^ x) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }
}
