using Platform;
using Quillo.Mars;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = MarsApp.DefaultOptions();
        int frames = 90;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data-dir" when i + 1 < args.Length: options.DataDir = args[++i]; break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--headless": options.Headless = true; break;
            }
        }
        options.EchoLog = true;
        using var harness = Harness.Boot(options, MarsApp.Configure, MarsApp.FirstScene);
        harness.RunFrames(frames);
        harness.Engine.Shutdown();
        return 0;
    }
}
