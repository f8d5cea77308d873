namespace SoundGen;

/// <summary>
/// Music beds: a chord pad, an arpeggio, a soft bass and a few sparkles over a short progression, written
/// into a loop track so the last bar's tails ring on into the first bar.
/// </summary>
static class Music
{
    /// <summary>One bar: pad voicing, arpeggio tones (low to high), bass root (MIDI numbers).</summary>
    readonly record struct Bar(int[] Pad, int[] Arp, int Bass);

    sealed class Song
    {
        public required double Bpm;
        public required Bar[] Bars;
        public required Voice.Partial[] ArpTimbre;
        /// <summary>Arpeggio steps per beat (2 = eighths, 4 = sixteenths).</summary>
        public int Subdiv = 2;
        /// <summary>Index into the bar's arpeggio tones per step; -1 rests. Repeats through the bar.</summary>
        public required int[] Pattern;
        public double ArpGain = 0.2, ArpDecay = 0.5, PadGain = 0.08, BassGain = 0.3;
        public double PadAttack = 0.8, PadRelease = 2.0, PadBrightness = 2.0;
        /// <summary>Bass hits as beat offsets within the bar.</summary>
        public double[] BassBeats = [0, 2];
        public double BassLength = 1.4;
        public int[] SparkleNotes = [];
        public int Sparkles = 0;
        public double Reverb = 0.3, Room = 0.8, Lowpass = 7000;

        public double Beat => 60 / Bpm;
        public double BarSeconds => 4 * Beat;
        public double Seconds => Bars.Length * BarSeconds;
    }

    static Track Render(Song s, Rng rng)
    {
        var t = new Track(s.Seconds, stereo: true, loop: true);
        double bar = s.BarSeconds, step = s.Beat / s.Subdiv;
        int steps = 4 * s.Subdiv;
        for (int b = 0; b < s.Bars.Length; b++)
        {
            var cur = s.Bars[b];
            double at = b * bar;
            foreach (int m in cur.Pad)
            {
                var (l, r) = Voice.Pad(Pitch.Hz(m), bar, s.PadAttack, s.PadRelease, rng, brightness: s.PadBrightness);
                t.MixStereo(l, r, at, s.PadGain);
            }
            for (int k = 0; k < steps; k++)
            {
                int idx = s.Pattern[k % s.Pattern.Length];
                if (idx < 0) continue;
                int m = cur.Arp[idx % cur.Arp.Length];
                double vel = (k % s.Subdiv == 0 ? 1.0 : 0.8) * rng.Range(0.85, 1.0);
                double pan = (k % 2 == 0 ? -0.3 : 0.3) + rng.Range(-0.1, 0.1);
                t.Mix(Voice.Struck(Pitch.Hz(m), s.ArpDecay, s.ArpTimbre), at + k * step, s.ArpGain * vel, pan);
            }
            foreach (double beat in s.BassBeats)
                t.Mix(Voice.Bass(Pitch.Hz(cur.Bass), s.BassLength), at + beat * s.Beat, s.BassGain);
        }
        int total = s.Bars.Length * steps;
        for (int i = 0; i < s.Sparkles; i++)
        {
            int m = s.SparkleNotes[(int)(rng.Next() * s.SparkleNotes.Length)];
            double at = (int)(rng.Next() * total) * step;
            t.Mix(Voice.Struck(Pitch.Hz(m), 0.9, Voice.Glass), at, 0.06, rng.Bipolar() * 0.8);
        }
        Fx.Lowpass(t, s.Lowpass);
        Fx.Reverb(t, s.Reverb, s.Room);
        return t;
    }

    /// <summary>The menu and setup bed: C major, warm pad with a gentle bell arpeggio.</summary>
    public static Track SelectionScreen(Rng rng) => Render(new Song
    {
        Bpm = 76,
        Bars =
        [
            new([52, 55, 59, 64], [72, 76, 79, 83], 48),
            new([52, 55, 57, 60], [69, 72, 76, 79], 45),
            new([53, 57, 60, 64], [65, 69, 72, 76], 41),
            new([55, 59, 62, 64], [67, 71, 74, 76], 43),
            new([52, 55, 59, 62], [64, 67, 71, 74], 40),
            new([52, 55, 57, 60], [69, 72, 76, 79], 45),
            new([53, 57, 60, 64], [65, 69, 72, 76], 38),
            new([55, 60, 62, 67], [67, 72, 74, 79], 43),
        ],
        ArpTimbre = Voice.Bell,
        Pattern = [0, 2, 1, 3, 2, 1, 3, -1],
        ArpGain = 0.16, ArpDecay = 0.55,
        SparkleNotes = [84, 86, 88, 91, 93], Sparkles = 6,
    }, rng);

    /// <summary>Explore and the globe check: D major, dreamy and slow, glass chimes on the beat.</summary>
    public static Track ArTour(Rng rng) => Render(new Song
    {
        Bpm = 66,
        Bars =
        [
            new([50, 54, 57, 61, 64], [74, 78, 81, 85], 38),
            new([50, 54, 57, 59], [71, 74, 78, 81], 47),
            new([55, 59, 62, 66], [67, 71, 74, 78], 43),
            new([52, 57, 59, 61], [69, 73, 76, 83], 45),
            new([50, 54, 57, 61], [74, 78, 81, 85], 38),
            new([49, 54, 57, 61], [73, 76, 81, 85], 42),
            new([55, 59, 62, 66], [67, 71, 74, 79], 43),
            new([52, 57, 62, 64], [69, 74, 76, 81], 45),
        ],
        ArpTimbre = Voice.Glass,
        Subdiv = 1,
        Pattern = [0, 2, 1, 3],
        ArpGain = 0.14, ArpDecay = 1.0,
        PadGain = 0.1, PadAttack = 1.5, PadRelease = 3.0, PadBrightness = 1.7,
        BassBeats = [0], BassLength = 3.0, BassGain = 0.25,
        SparkleNotes = [86, 90, 93, 97], Sparkles = 8,
        Reverb = 0.4, Room = 0.84,
    }, rng);

    /// <summary>The flight to Mars: A minor to C, a gently pulsing harp-like arpeggio in sixteenths.</summary>
    public static Track SpaceshipToMars(Rng rng) => Render(new Song
    {
        Bpm = 90,
        Bars =
        [
            new([57, 60, 64, 67], [69, 72, 76, 79], 45),
            new([57, 60, 65, 69], [65, 69, 72, 77], 41),
            new([55, 60, 64, 67], [67, 72, 76, 79], 48),
            new([55, 59, 62, 67], [67, 71, 74, 79], 43),
            new([57, 60, 64, 67], [69, 72, 76, 81], 45),
            new([57, 60, 65, 69], [65, 69, 72, 77], 41),
            new([55, 60, 64, 67], [67, 72, 76, 79], 48),
            new([55, 59, 62, 67], [67, 71, 74, 79], 43),
            new([57, 60, 64, 69], [69, 72, 76, 81], 45),
            new([53, 57, 60, 65], [65, 69, 72, 77], 41),
            new([55, 59, 62, 67], [67, 71, 74, 79], 43),
            new([55, 60, 62, 67], [67, 72, 74, 79], 43),
        ],
        ArpTimbre = Voice.Pluck,
        Subdiv = 4,
        Pattern = [0, 1, 2, 3, 2, 1, 2, 3],
        ArpGain = 0.12, ArpDecay = 0.22,
        PadGain = 0.065,
        BassBeats = [0, 1.5, 2, 3.5], BassLength = 0.6, BassGain = 0.28,
        SparkleNotes = [81, 84, 88, 91], Sparkles = 5,
        Reverb = 0.28,
    }, rng);

    /// <summary>The Mars surface: F lydian, wooden mallets over a warm pad, exploring.</summary>
    public static Track MarsGuest(Rng rng) => Render(new Song
    {
        Bpm = 80,
        Bars =
        [
            new([53, 57, 60, 64], [65, 69, 72, 76], 41),
            new([55, 59, 62, 65], [67, 71, 74, 79], 41),
            new([53, 57, 60, 64], [65, 69, 72, 76], 41),
            new([55, 59, 62, 65], [67, 71, 74, 79], 41),
            new([52, 55, 59, 62], [64, 67, 71, 74], 40),
            new([52, 57, 60, 64], [69, 72, 76, 79], 45),
            new([53, 57, 60, 62], [62, 65, 69, 72], 38),
            new([55, 60, 62, 67], [67, 72, 74, 79], 43),
            new([53, 57, 60, 64], [65, 69, 72, 76], 41),
            new([52, 55, 60, 64], [64, 67, 72, 76], 40),
        ],
        ArpTimbre = Voice.Marimba,
        Pattern = [0, 2, 3, 1, 2, 3, 1, 2],
        ArpGain = 0.2, ArpDecay = 0.35,
        PadGain = 0.075, PadBrightness = 1.8,
        SparkleNotes = [84, 86, 88, 91, 93], Sparkles = 5,
    }, rng);

    /// <summary>The coding game: G major, a light bouncing mallet figure with rests.</summary>
    public static Track CodingGame(Rng rng) => Render(new Song
    {
        Bpm = 96,
        Bars =
        [
            new([55, 59, 62, 67], [67, 71, 74, 79], 43),
            new([52, 55, 59, 64], [64, 67, 71, 76], 40),
            new([52, 55, 60, 64], [64, 67, 72, 76], 48),
            new([54, 57, 62, 66], [66, 69, 74, 78], 50),
            new([55, 59, 62, 67], [67, 71, 74, 79], 43),
            new([52, 55, 59, 64], [64, 67, 71, 76], 40),
            new([52, 55, 60, 64], [64, 67, 72, 76], 48),
            new([54, 57, 62, 66], [66, 69, 74, 78], 50),
            new([52, 55, 60, 64], [64, 67, 72, 76], 48),
            new([50, 54, 59, 62], [62, 66, 71, 74], 47),
            new([52, 57, 60, 64], [64, 69, 72, 76], 45),
            new([54, 57, 62, 66], [66, 69, 74, 78], 50),
        ],
        ArpTimbre = Voice.Marimba,
        Pattern = [0, -1, 2, 1, -1, 3, 2, -1],
        ArpGain = 0.22, ArpDecay = 0.3,
        PadGain = 0.055, PadAttack = 0.5, PadRelease = 1.5,
        BassBeats = [0, 1.5, 2], BassLength = 0.7, BassGain = 0.3,
        SparkleNotes = [86, 88, 91, 93], Sparkles = 6,
        Reverb = 0.25,
    }, rng);
}
