using System.Numerics;
using Platform;

namespace Quillo.Mars.Mission;

/// <summary>
/// Keeps the hub's texts off the surface's controls in every window shape: the bottom dialogue line sits between
/// the joystick and the exit-rover button, and the sliding header between the home button and the buttons at the
/// top right. The hub's own layout comes back when the surface goes.
/// </summary>
public sealed class HudLayout : Behaviour
{
    public const float Gap = 12f;
    RectTransform? dialogue, header;
    Vector2 dialoguePos, dialogueSize, headerPos, headerSize;
    Label? dialogueLabel;
    (bool auto, float min, float max) dialogueFont;

    OnMarsUIManager? Hud => GetComponent<OnMarsUIManager>();

    protected override void LateUpdate()
    {
        var hub = MarsGameUIManager.Instance;
        if (hub == null) return;
        if (dialogue == null && hub.dialogueText != null) Remember(hub.dialogueText.transform as RectTransform, ref dialogue, ref dialoguePos, ref dialogueSize);
        if (header == null && hub.titleBG != null) Remember(hub.titleBG.transform as RectTransform, ref header, ref headerPos, ref headerSize);
        var hud = Hud;
        if (hud == null) return;
        if (dialogue != null)
        {
            float left = hud.joystick != null && hud.joystick.gameObject.activeInHierarchy ? hud.joystick.rectTransform.WorldRect.xMax + Gap : Gap;
            float right = Screen.width - Gap;
            if (hud.exitRoverButton != null && hud.exitRoverButton.gameObject.activeInHierarchy)
                right = MathF.Min(right, ((RectTransform)hud.exitRoverButton.transform).WorldRect.xMin - Gap);
            FitBetween(dialogue, dialoguePos, dialogueSize, left, right, true);
            if (dialogueLabel == null)
            {
                dialogueLabel = dialogue.GetComponentInChildren<Label>(true);
                if (dialogueLabel != null)
                {
                    // A narrower line shrinks its text to fit rather than running out of its box.
                    dialogueFont = (dialogueLabel.autoSize, dialogueLabel.fontSizeMin, dialogueLabel.fontSizeMax);
                    dialogueLabel.autoSize = true;
                    dialogueLabel.fontSizeMin = 16;
                    dialogueLabel.fontSizeMax = MathF.Max(dialogueLabel.fontSize, 16);
                }
            }
        }
        if (header != null)
        {
            float left = Gap, right = Screen.width - Gap;
            if (hub.backToHomeButton != null && hub.backToHomeButton.gameObject.activeInHierarchy)
                left = ((RectTransform)hub.backToHomeButton.transform).WorldRect.xMax + Gap;
            if (hub.topRightBar != null && hub.topRightBar.gameObject.activeInHierarchy) right = hub.topRightBar.WorldRect.xMin - Gap;
            FitBetween(header, headerPos, headerSize, left, right, false);
        }
    }

    static void Remember(RectTransform? rt, ref RectTransform? slot, ref Vector2 pos, ref Vector2 size)
    {
        if (rt == null) return;
        slot = rt;
        pos = rt.anchoredPosition;
        size = rt.sizeDelta;
    }

    /// <summary>Narrows and moves a centred element so its own width stays within [left, right] (screen pixels), never wider than it was made.</summary>
    static void FitBetween(RectTransform rt, Vector2 pos, Vector2 size, float left, float right, bool growUp)
    {
        var parent = rt.parent as RectTransform;
        if (parent == null || rt.rect.width <= 0) return;
        float scale = rt.WorldRect.width / rt.rect.width;
        if (scale <= 0) return;
        float wanted = size.X * scale;
        float room = right - left;
        if (room <= 40) return;
        float width = MathF.Min(wanted, room);
        var p = parent.WorldRect;
        // The element's anchors are at the horizontal centre of its parent.
        float anchorX = p.xMin + p.width * (rt.anchorMin.X + rt.anchorMax.X) * 0.5f;
        float centre = Math.Clamp(anchorX + pos.X * scale, left + width / 2, right - width / 2);
        float x = (centre - anchorX) / scale + (rt.pivot.X - 0.5f) * width / scale;
        // Narrowed, it grows upward (away from the controls) so its text can stay large.
        float taller = growUp ? size.Y * Math.Clamp(wanted / width, 1f, 1.6f) : rt.sizeDelta.Y;
        var sd = new Vector2(width / scale, taller);
        if (rt.sizeDelta != sd) rt.sizeDelta = sd;
        var ap = new Vector2(x, rt.anchoredPosition.Y);
        if (rt.anchoredPosition != ap) rt.anchoredPosition = ap;
    }

    protected override void OnDestroy()
    {
        if (dialogue != null) { dialogue.anchoredPosition = dialoguePos; dialogue.sizeDelta = dialogueSize; }
        if (header != null) { header.anchoredPosition = new Vector2(headerPos.X, header.anchoredPosition.Y); header.sizeDelta = headerSize; }
        if (dialogueLabel != null) (dialogueLabel.autoSize, dialogueLabel.fontSizeMin, dialogueLabel.fontSizeMax) = dialogueFont;
    }
}
