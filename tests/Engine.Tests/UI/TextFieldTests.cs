/*
 * Drives a text field as a player does, through typed text, keys and taps, and checks its value,
 * its label and its submit event. The constructor builds a scene with the field and a button below
 * it, and xUnit makes a new instance for each test, so no focus or text carries over. Input set on
 * the device reaches the field when the scene steps.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextFieldTests : IDisposable
{
    private readonly UiScene _scene = new();
    private readonly TextField _field;
    private readonly Button _after;

    public TextFieldTests()
    {
        _field = UiFactory.CreateTextField("Field", _scene.Root, "Your name");
        _field.Rect().Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(640f, 400f), new Vector2(300f, 46f));
        // Spans y 275 to 325, clear of the field's 377 to 423, so a tap here takes the focus away.
        // It is also where Tab should land.
        _after = _scene.Button("After", new Vector2(640f, 300f), new Vector2(200f, 50f));
    }

    public void Dispose() => _scene.Dispose();

    private void Type(string text)
    {
        _scene.Input.Device.Type(text);
        _scene.Step();
    }

    [Fact]
    public void Typing_goes_in_only_while_the_field_has_the_focus_and_backspace_takes_the_last_letter_off()
    {
        Type("lost");
        Assert.Equal("", _field.Value);
        Assert.Equal("Your name", _field.Label!.Value);
        bool submitted = false;
        _field.Submitted.AddListener(_ => submitted = true);
        _scene.Tap(new Vector2(640f, 400f));
        Type("Ann");
        // Space is a letter here, not a press of the field.
        _scene.Input.Device.Type(" ");
        // Key steps the frame, so the typed space and the Space key arrive together.
        _scene.Key(Key.Space);
        Assert.False(submitted);
        Type("Roa");
        _scene.Key(Key.Backspace);
        Assert.Equal("Ann Ro", _field.Value);
        Assert.Equal("Ann Ro", _field.Label!.Value);
        _scene.Tap(new Vector2(640f, 300f));
        Type("x");
        Assert.Equal("Ann Ro", _field.Value);
    }

    [Theory]
    [InlineData("a\tb\nc", 64, false, "abc", "abc")]
    [InlineData("abcdefgh", 5, false, "abcde", "abcde")]
    [InlineData("secret", 64, true, "secret", "••••••")]
    public void The_value_keeps_to_its_length_and_printable_letters_and_a_password_shows_dots(string typed, int max, bool masked, string value, string shown)
    {
        // The limits are set before the value, because the assignment is what gets filtered and
        // cut. Masking changes only the label; Value stays readable.
        _field.MaxLength = max;
        _field.Masked = masked;
        _field.Value = typed;
        Assert.Equal(value, _field.Value);
        Assert.Equal(shown, _field.Label!.Value);
    }

    [Fact]
    public void Enter_submits_ctrl_v_pastes_the_first_line_and_tab_moves_on()
    {
        string? submitted = null;
        _field.Submitted.AddListener(v => submitted = v);
        _field.Accepts = char.IsAsciiLetterOrDigit;
        _scene.Ui.SetFocus(_field);
        _scene.Input.Device.ClipboardText = " AB12-CD\nsecond line";
        _scene.Input.Device.SetKey(Key.LeftControl, true);
        _scene.Key(Key.V);
        _scene.Input.Device.SetKey(Key.LeftControl, false);
        // Only " AB12-CD" comes from the first line, and Accepts then drops the space and the
        // hyphen.
        Assert.Equal("AB12CD", _field.Value);
        _scene.Key(Key.Enter);
        Assert.Equal("AB12CD", submitted);
        _scene.Key(Key.Tab);
        Assert.Same(_after, _scene.Ui.Focused);
    }
}
