using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A one-line text entry: while it holds the focus (a click on it, or Tab) the typed characters go in, Backspace takes
/// the last one off, Ctrl+V pastes the clipboard's first line and Enter (or the pad's A) sends <see cref="Submitted"/>.
/// Its label child shows the value (dots for a password), or the placeholder in the muted colour while empty.
/// </summary>
public sealed class TextField : Selectable, IPointerClickHandler
{
    private string _value = "";

    /// <summary>The label the field draws into.</summary>
    public Text? Label { get; set; }

    public string Placeholder { get; set; } = "";

    /// <summary>Shows dots instead of the characters.</summary>
    public bool Masked { get; set; }

    public int MaxLength { get; set; } = 64;

    /// <summary>Which characters may go in; every printable one when null.</summary>
    public Func<char, bool>? Accepts { get; set; }

    public Mathematics.Colour TextColour { get; set; } = UiStyle.Default.Text;
    public Mathematics.Colour PlaceholderColour { get; set; } = UiStyle.Default.MutedText;

    public UiEvent<string> ValueChanged { get; private set; } = new();
    public UiEvent<string> Submitted { get; private set; } = new();

    public string Value
    {
        get => _value;
        set
        {
            string next = Filter(value ?? "");
            if (next == _value) return;
            _value = next;
            ShowValue();
            ValueChanged.Invoke(_value);
        }
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (IsInteractable) World.GetSystem<UiSystem>()?.SetFocus(this, visible: true);
    }

    internal override void Submit()
    {
        if (IsInteractable) Submitted.Invoke(_value);
    }

    /// <summary>The focused field's share of the frame's keys: typing, Backspace and paste.</summary>
    internal void TakeTyping(InputSystem input)
    {
        if (!IsInteractable) return;
        string value = _value;
        bool control = input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl);
        if (control && input.GetKeyDown(Key.V)) value += FirstLine(input.ClipboardText);
        else if (!control) value += input.TypedText;
        if (input.GetKeyDown(Key.Backspace) && value.Length > 0) value = value[..^1];
        Value = value;
    }

    /// <summary>Shows the value (or the placeholder) in the label; the builder calls it once the label is set.</summary>
    public void ShowValue()
    {
        if (Label == null) return;
        bool empty = _value.Length == 0;
        Label.Value = empty ? Placeholder : Masked ? new string('•', _value.Length) : _value;
        Label.Colour = empty ? PlaceholderColour : TextColour;
    }

    private string Filter(string text)
    {
        var kept = new System.Text.StringBuilder(Math.Min(text.Length, MaxLength));
        foreach (char c in text)
        {
            if (kept.Length == MaxLength) break;
            if (char.IsControl(c) || (Accepts != null && !Accepts(c))) continue;
            kept.Append(c);
        }
        return kept.ToString();
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return (end < 0 ? text : text[..end]).Trim();
    }
}
