/*
 * Builds a sign-in card with the UI builder and operates it by object name, as a user would.
 * BuildSignIn returns the list its button appends to and the status label, so the test can compare
 * what was submitted with what is shown.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests;

/// <summary>A small sign-in screen written with the builder, walked through the automation API.</summary>
[Collection("engine")]
public class BuilderTests : UITest
{
    static (List<string> submitted, Label status) BuildSignIn(GameObject canvas)
    {
        var submitted = new List<string>();
        var card = UI.Panel("Card", canvas, Color.white, 24).At(0.5f, 0.5f, 0, 0, 520, 420);
        UI.Label("Title", card, "<b>Welcome</b> back", 36).At(0.5f, 1, 0, -24, 460, 48);
        var email = UI.InputField("Email", card, "Email", InputContentType.Email).At(0.5f, 1, 0, -100, 440, 64);
        var password = UI.InputField("Password", card, "Password", InputContentType.Password).At(0.5f, 1, 0, -180, 440, 64);
        var remember = UI.Toggle("Remember", card, "Remember me").At(0, 0, 40, 120, 300, 48);
        var status = UI.Label("Status", card, "", 20).At(0.5f, 0, 0, 90, 440, 28);
        // The callback reads the controls when tapped, not when built, so it picks up whatever was
        // typed in between.
        UI.Button("SignIn", card, "Sign in", () =>
        {
            submitted.Add($"{email.text}/{password.text}/{remember.isOn}");
            status.text = "Signing in";
        }, new Color(0.2f, 0.5f, 0.9f, 1), Color.white).At(0.5f, 0, 0, 20, 440, 64);
        return (submitted, status);
    }

    [Fact]
    public void A_screen_built_with_the_vocabulary_is_driven_by_name()
    {
        var (submitted, status) = BuildSignIn(Root);
        // These children are created by the builder calls, not by this test, so their names are
        // part of what callers rely on.
        Assert.NotNull(H.Find("Canvas/Card/Email/Placeholder"));
        Assert.NotNull(H.Find("Canvas/Card/Remember/Background/Checkmark"));
        Assert.NotNull(H.Find("Canvas/Card/SignIn/Label"));

        // Type takes no target, so the Tap before it decides which field receives the text.
        H.Tap("Email"); H.Type("ada@mars.org");
        H.Tap("Password"); H.Type("red planet");
        H.Tap("Remember");
        H.Tap("SignIn");
        Assert.Equal(new[] { "ada@mars.org/red planet/True" }, submitted);
        Assert.Equal("Signing in", status.text);
        // "red planet" has ten characters with its space, hence ten bullets; the submitted entry
        // above still holds the real text.
        Assert.Equal("••••••••••", H.Find("Canvas/Card/Password/Text")!.GetComponent<Label>()!.text);
    }
}
