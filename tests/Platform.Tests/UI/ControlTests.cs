using System.Numerics;
using Platform;

namespace Platform.Tests;

[Collection("engine")]
public class ControlTests : UITest
{
    [Fact]
    public void Typing_into_a_selected_field_edits_and_ends_on_click_elsewhere()
    {
        var field = UI.InputField("Name", Root, "Your name", characterLimit: 5).At(0.5f, 0.5f, 0, 100, 400, 64);
        var ph = field.placeholder!;
        var changes = new List<string>(); var ended = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ended.Add);

        H.Type("ignored");                                  // not focused yet
        Assert.Equal("", field.text);
        Assert.True(ph.enabled);

        Tap(Center(field));
        Assert.True(field.isFocused);
        Assert.Same(field.gameObject, ES.currentSelectedGameObject);
        H.Type("abcdefg");                                  // the limit keeps five
        Assert.Equal("abcde", field.text);
        Assert.False(ph.enabled);
        H.PressKey(Key.Backspace);
        H.PressKey(Key.LeftArrow);
        H.Type("X");
        Assert.Equal("abcXd", field.text);
        Assert.Equal("abcXd", field.textComponent!.text);
        Assert.Equal(4, field.caretPosition);

        Tap(new Vector2(50, 50));                            // empty space deselects
        Assert.False(field.isFocused);
        Assert.Null(ES.currentSelectedGameObject);
        Assert.Equal(new[] { "abcXd" }, ended);
        H.Type("zz");
        Assert.Equal("abcXd", field.text);
        Assert.Equal("abcXd", changes[^1]);
    }

    [Theory]
    [InlineData(InputContentType.Password, "pa55 word", "pa55 word", "•••••••••")]
    [InlineData(InputContentType.Pin, "12a34", "1234", "••••")]
    [InlineData(InputContentType.IntegerNumber, "-1-2x3", "-123", "-123")]
    [InlineData(InputContentType.Email, "kid @mars@x.org", "kid@marsx.org", "kid@marsx.org")]
    public void Content_type_filters_and_masks(InputContentType type, string typed, string text, string shown)
    {
        var field = UI.InputField("F", Root, "", type);
        field.ActivateInputField();
        H.Type(typed);
        Assert.Equal(text, field.text);
        Assert.Equal(shown, field.textComponent!.text);
    }

    [Fact]
    public void Enter_ends_the_edit_and_a_button_press_deselects()
    {
        var field = UI.InputField("F", Root, "").At(0.5f, 0.5f, 0, 200, 400, 64);
        var ok = UI.Button("Ok", Root, "OK").At(0.5f, 0.5f, 0, -200, 200, 64);
        var ended = 0;
        field.onEndEdit.AddListener(_ => ended++);
        Tap(Center(field));
        H.Type("hi");
        H.PressKey(Key.Enter);
        Assert.False(field.isFocused);
        Assert.Equal(1, ended);
        Tap(Center(field));
        Assert.True(field.isFocused);
        Tap(Center(ok));
        Assert.False(field.isFocused);
        Assert.Equal(2, ended);
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_clamps()
    {
        var values = new List<float>();
        var s = UI.Slider("Volume", Root, 0, 10, 5, values.Add, wholeNumbers: true).At(0, 0, 100, 100, 300, 40);
        H.RunFrames(1);
        Assert.Equal(0.5f, s.handleRect!.anchorMin.X, 3);
        float y = 120;
        Press(new Vector2(100 + 300 * 0.32f, y));            // press sets the value at once
        Assert.Equal(3f, s.value);
        E.Input.InjectPointer(0, new Vector2(100 + 300 * 0.8f, y), true); H.RunFrames(1);
        Assert.Equal(8f, s.value);
        E.Input.InjectPointer(0, new Vector2(900, y), true); H.RunFrames(1);
        Release(new Vector2(900, y));
        Assert.Equal(10f, s.value);
        Assert.Equal(new[] { 3f, 8f, 10f }, values);
        Assert.Equal(1f, s.fillRect!.anchorMax.X, 3);

        s.interactable = false;
        Tap(new Vector2(110, y));
        Assert.Equal(10f, s.value);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        var group = Root.AddComponent<ToggleGroup>();
        var a = UI.Toggle("A", Root, "A", true, null, group).At(0, 1, 10, -10, 200, 48);
        var b = UI.Toggle("B", Root, "B", false, null, group).At(0, 1, 10, -70, 200, 48);
        Tap(Center(b));
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        Assert.False(a.graphic!.enabled);
        Tap(Center(b));                                      // the only one on stays on
        Assert.True(b.isOn);
    }
}
