namespace Platform;

public enum InputContentType { Standard, Alphanumeric, IntegerNumber, DecimalNumber, Email, Password, Pin }

/// <summary>
/// A one-line (or multi-line) text entry. A press on it selects and focuses it; a press anywhere else, Enter
/// (single line) or Escape ends the edit. While focused it takes typed characters, Backspace, Delete, the
/// arrows, Home and End. Password and Pin show bullets.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    string value = "";
    bool focused;
    int caret;
    float caretStartTime;
    Key repeatKey;
    float repeatAt;

    public Label? textComponent;
    public Graphic? placeholder;
    /// <summary>0 means no limit.</summary>
    public int characterLimit;
    public InputContentType contentType = InputContentType.Standard;
    public bool multiLine;
    public bool readOnly;
    public char asteriskChar = '\u2022';
    public float caretBlinkRate = 0.85f;
    public float caretWidth = 2f;
    public Color caretColor = new(0.2f, 0.2f, 0.2f, 1f);

    public UIEvent<string> onValueChanged { get; } = new();
    public UIEvent<string> onEndEdit { get; } = new();
    public UIEvent<string> onSelect { get; } = new();
    public UIEvent<string> onDeselect { get; } = new();
    public UIEvent<string> onSubmit { get; } = new();

    public string text { get => value; set => SetText(value, true); }
    public void SetTextWithoutNotify(string t) => SetText(t, false);
    public bool isFocused => focused;
    public int caretPosition { get => caret; set => caret = Math.Clamp(value, 0, this.value.Length); }

    bool Masked => contentType is InputContentType.Password or InputContentType.Pin;

    void SetText(string t, bool notify)
    {
        t ??= "";
        if (characterLimit > 0 && t.Length > characterLimit) t = t[..characterLimit];
        if (t == value) { Refresh(); return; }
        value = t;
        caret = Math.Clamp(caret, 0, value.Length);
        Refresh();
        if (notify) onValueChanged.Invoke(value);
    }

    /// <summary>The text as shown: bullets for passwords and pins.</summary>
    public string displayText => Masked ? new string(asteriskChar, value.Length) : value;

    void Refresh()
    {
        if (textComponent != null && textComponent)
        {
            textComponent.richText = false;
            textComponent.text = displayText;
            textComponent.caretOwner = this;
        }
        if (placeholder != null && placeholder) placeholder.enabled = value.Length == 0;
    }

    internal override void EngineAwake() { base.EngineAwake(); Refresh(); }

    internal override void EngineDisable()
    {
        base.EngineDisable();
        if (focused) DeactivateInputField();
    }

    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable()) return;
        var es = EventSystem.current;
        if (es != null && es.currentSelectedGameObject != gameObject) es.SetSelectedGameObject(gameObject);
        if (focused) return;
        focused = true;
        caret = value.Length;
        caretStartTime = Time.unscaledTime;
        es?.SetFocused(this);
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        EventSystem.current?.SetFocused(null);
        onEndEdit.Invoke(value);
    }

    public override void OnSelect()
    {
        base.OnSelect();
        onSelect.Invoke(value);
        ActivateInputField();
    }

    public override void OnDeselect()
    {
        DeactivateInputField();
        base.OnDeselect();
        onDeselect.Invoke(value);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (IsActive() && IsInteractable() && !focused) ActivateInputField();
    }

    /// <summary>Applies this frame's keys and typed characters; the event system calls it for the focused field.</summary>
    internal void ProcessKeys()
    {
        if (!focused || readOnly) { if (focused) HandleNavigation(); return; }
        bool changed = false;
        foreach (char c in Input.inputString)
        {
            if (c == '\b') changed |= Backspace();
            else if (c is '\n' or '\r') { if (multiLine) changed |= Insert('\n'); else { Submit(); return; } }
            else if (!char.IsControl(c)) changed |= Insert(c);
        }
        if (Pressed(Key.Backspace)) changed |= Backspace();
        if (Pressed(Key.Delete) && caret < value.Length) { value = value.Remove(caret, 1); changed = true; }
        HandleNavigation();
        if (Input.GetKeyDown(Key.Enter)) { if (multiLine) changed |= Insert('\n'); else { if (changed) Notify(); Submit(); return; } }
        if (Input.GetKeyDown(Key.Escape)) { if (changed) Notify(); DeactivateInputField(); return; }
        if (changed) Notify();

        void Notify() { Refresh(); caretStartTime = Time.unscaledTime; onValueChanged.Invoke(value); }
    }

    void HandleNavigation()
    {
        if (Pressed(Key.LeftArrow)) Move(caret - 1);
        if (Pressed(Key.RightArrow)) Move(caret + 1);
        if (Input.GetKeyDown(Key.Home)) Move(0);
        if (Input.GetKeyDown(Key.End)) Move(value.Length);
        void Move(int to) { caret = Math.Clamp(to, 0, value.Length); caretStartTime = Time.unscaledTime; }
    }

    void Submit()
    {
        onSubmit.Invoke(value);
        DeactivateInputField();
    }

    /// <summary>A key's first press, then repeats while held.</summary>
    bool Pressed(Key k)
    {
        float now = Time.unscaledTime;
        if (Input.GetKeyDown(k)) { repeatKey = k; repeatAt = now + 0.45f; return true; }
        if (repeatKey == k && Input.GetKey(k) && now >= repeatAt) { repeatAt = now + 0.05f; return true; }
        return false;
    }

    bool Backspace()
    {
        if (caret == 0) return false;
        value = value.Remove(caret - 1, 1);
        caret--;
        return true;
    }

    bool Insert(char c)
    {
        if (characterLimit > 0 && value.Length >= characterLimit) return false;
        if (!Accepts(c)) return false;
        value = value.Insert(caret, c.ToString());
        caret++;
        return true;
    }

    /// <summary>Whether the content type lets <paramref name="c"/> in at the caret.</summary>
    protected virtual bool Accepts(char c) => contentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && caret == 0 && !value.Contains('-')),
        InputContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && caret == 0 && !value.Contains('-')) || (c == '.' && !value.Contains('.')),
        InputContentType.Pin => char.IsAsciiDigit(c),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        InputContentType.Email => char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~.".Contains(c) || (c == '@' && !value.Contains('@')),
        _ => c != '\n' || multiLine,
    };

    /// <summary>The caret as a thin bar after the character before it, blinking.</summary>
    internal void CollectCaret(UiDrawContext ctx, Label label)
    {
        if (!focused) return;
        if (caretBlinkRate > 0)
        {
            float period = 1f / caretBlinkRate;
            if ((Time.unscaledTime - caretStartTime) % period > period * 0.5f) return;
        }
        var rs = label.LayoutLines();
        var r = label.rectTransform.rect;
        float size = label.renderedFontSize;
        float h = Label.Measurer.LineHeight(label.font, label.fontName, size);
        float x, top;
        if (rs.Count == 0)
        {
            x = r.x + r.width * label.alignment.Horizontal();
            top = r.yMax - (r.height - h) * (1f - label.alignment.Vertical());
        }
        else
        {
            int remaining = caret;
            var run = rs[^1];
            x = run.X + run.Width; top = run.Y;
            foreach (var rr in rs)
            {
                if (remaining <= rr.Text.Length)
                {
                    x = rr.X + Label.Measurer.MeasureWidth(rr.Text[..remaining], label.font, label.fontName, rr.Size, rr.Bold);
                    top = rr.Y; h = rr.Height;
                    break;
                }
                remaining -= rr.Text.Length;
            }
        }
        ctx.AddRect(new Rect(x, top - h, caretWidth, h), caretColor, 0, 0, Color.clear, label);
    }
}
