using Morvantil.Core;
using Platform;

/// <summary>Static utilities shared by every part of the app.</summary>
public static class Helper
{
    /// <summary>Breadth-first search by exact name: the shallowest match wins, then the earliest in sibling order.</summary>
    public static Transform? FindDeepChild(Transform? aParent, string aName, bool ignoreParent = false)
    {
        if (aParent == null) return null;
        var queue = new Queue<Transform>();
        if (ignoreParent) foreach (var c in aParent.children) queue.Enqueue(c);
        else queue.Enqueue(aParent);
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (t.name == aName) return t;
            foreach (var c in t.children) queue.Enqueue(c);
        }
        return null;
    }

    /// <summary>The first direct child whose name matches ignoring case.</summary>
    public static GameObject? GetGameObjectFromName(GameObject a_goParent, string a_strName)
    {
        var wanted = a_strName.ToLowerInvariant();
        foreach (var c in a_goParent.transform.children)
            if (c.name.ToLowerInvariant() == wanted) return c.gameObject;
        return null;
    }

    /// <summary>
    /// Depth-first, case-insensitive search of the whole subtree: a match deep under an earlier child wins over a
    /// later direct child. The flag is kept for callers' sake; the subtree is always searched.
    /// </summary>
    public static GameObject? GetGameObjectFromName(GameObject a_goParent, string a_strName, bool a_bGoReccursive)
    {
        var wanted = a_strName.ToLowerInvariant();
        foreach (var c in a_goParent.transform.children)
        {
            if (c.name.ToLowerInvariant() == wanted) return c.gameObject;
            if (c.childCount > 0)
            {
                var found = GetGameObjectFromName(c.gameObject, a_strName, a_bGoReccursive);
                if (found != null) return found;
            }
        }
        return null;
    }

    public static float GetAspectRatio() => Screen.width / (float)Screen.height;

    /// <summary>Hexadecimal RGB, RGBA, RRGGBB or RRGGBBAA, with or without a leading '#'; clear black when it does not parse.</summary>
    public static Color GetColorFromHex(string a_strHexValue)
    {
        var text = a_strHexValue.StartsWith('#') ? a_strHexValue : "#" + a_strHexValue;
        Color.TryParseHtmlString(text, out var color);
        return color;
    }

    /// <summary>The light check of the login and feedback screens: no blank, exactly one '@', a dotted domain ending in a label.</summary>
    public static bool VerifyEmailAddress(string email_entered)
    {
        if (email_entered.Contains(' ')) return false;
        var parts = email_entered.Split('@');
        if (parts.Length != 2) return false;
        var labels = parts[1].Split('.');
        return labels.Length >= 2 && labels[^1].Length > 0;
    }

    public static AnalyticsValue ConvertDictionaryToMixpanelValue(IDictionary<string, object?> props)
    {
        var entries = new List<KeyValuePair<string, AnalyticsValue>>(props.Count);
        foreach (var (k, v) in props) entries.Add(new(k, ConvertSingleObjectToMixpanelValue(v)));
        return AnalyticsValue.Object(entries);
    }

    /// <summary>
    /// Text, float, double, 32- and 64-bit integers (signed and unsigned) and bool keep their kind; anything else
    /// (enumerations, lists, none) becomes an empty value. 64-bit integers are kept so sizes such as free disk
    /// space arrive as numbers.
    /// </summary>
    public static AnalyticsValue ConvertSingleObjectToMixpanelValue(object? val) => val switch
    {
        string s => new AnalyticsValue(AnalyticsValueKind.String, s),
        float f => new AnalyticsValue(AnalyticsValueKind.Float, f),
        double d => new AnalyticsValue(AnalyticsValueKind.Double, d),
        int i => new AnalyticsValue(AnalyticsValueKind.Int, i),
        uint u => new AnalyticsValue(AnalyticsValueKind.UInt, u),
        long l => new AnalyticsValue(AnalyticsValueKind.Long, l),
        ulong ul => new AnalyticsValue(AnalyticsValueKind.ULong, ul),
        bool b => new AnalyticsValue(AnalyticsValueKind.Bool, b),
        _ => AnalyticsValue.Empty,
    };

    public static bool IsInternetConnected() => App.InternetReachable;

    public static Color GetRandomColor() => new(Random.Shared.NextSingle(), Random.Shared.NextSingle(), Random.Shared.NextSingle(), 1f);

    public static DateTime GetDateTimeForMidnightForCurrentDay() => DateTime.Today;

    /// <summary><paramref name="startInt"/> … <paramref name="endInt"/> inclusive, shuffled.</summary>
    public static List<int> RandomIntList(int startInt, int endInt)
    {
        var list = new List<int>();
        for (int i = startInt; i <= endInt; i++) list.Add(i);
        ShuffleList(list);
        return list;
    }

    public static List<int> RandomIntList(int len) => RandomIntList(0, len - 1);

    // One generator for every shuffle, from the run's seed when it has one (a scripted run meets the same gate).
    static Random? shuffles;
    static Helper() => Engine.RegisterStaticReset(() => shuffles = null);
    static Random Shuffles => shuffles ??= RandomSource.New(23);

    /// <summary>Fisher–Yates over the first <paramref name="endIndex"/> items (-1: all); later items stay in place.</summary>
    public static void ShuffleList<T>(List<T> list, int endIndex = -1)
    {
        if (endIndex == -1) endIndex = list.Count;
        var rng = Shuffles;
        for (int i = 0; i < endIndex; i++)
        {
            int j = rng.Next(i, endIndex);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>There is no editor in this build.</summary>
    public static bool IsEditor() => false;

    /// <summary>True only inside the editor, which this build does not have.</summary>
    public static bool IsSupportedArKitOrArCore() => false;
}
