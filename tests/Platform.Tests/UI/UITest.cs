using System.Numerics;
using Platform;

namespace Platform.Tests;

/// <summary>A headless engine at 1280x720 with one canvas at the same reference size, so canvas units are pixels.</summary>
public abstract class UITest : EngineTest
{
    protected GameObject Root;
    protected EventSystem ES => EventSystem.current!;

    protected UITest()
    {
        Root = UI.Canvas("Canvas", 0, new Vector2(1280, 720));
    }

    protected void Press(Vector2 p) { E.Input.InjectPointer(0, p, true); H.RunFrames(1); }
    protected void Release(Vector2 p) { E.Input.InjectPointer(0, p, false); H.RunFrames(1); }
    protected void Tap(Vector2 p) { Press(p); Release(p); }

    protected static Vector2 Center(Component c) => c.transform.As().WorldRect.center;
}

internal static class TestExtensions
{
    public static RectTransform As(this Transform t) => (RectTransform)t;
}

/// <summary>Writes the pointer callbacks it receives into a journal, tagged with its object's name.</summary>
public sealed class PointerProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Journal = new();
    public void OnPointerEnter(PointerEventData e) => Journal.Add($"{name}.enter");
    public void OnPointerExit(PointerEventData e) => Journal.Add($"{name}.exit");
    public void OnPointerDown(PointerEventData e) => Journal.Add($"{name}.down");
    public void OnPointerUp(PointerEventData e) => Journal.Add($"{name}.up");
    public void OnPointerClick(PointerEventData e) => Journal.Add($"{name}.click");
}
