using System.Globalization;
using System.Text;
using Zelquist.Platform.Interaction;
using Zelquist.Platform.Runtime;

namespace Zelquist.Platform.Views;

/// <summary>
/// A single-line text field. A tap focuses it; typed text, backspace, delete, left/right, home/end and enter
/// then edit it. The caret and the character limit count whole text elements (grapheme clusters), so an
/// accented letter written as two code points or an emoji with a skin tone is never split.
/// </summary>
public class TextInput : Component, ITapHandler
{
    private string value = "";
    private int caret;

    public bool interactable { get; set; } = true;

    /// <summary>Most text elements the field keeps; 0 = no limit.</summary>
    public int characterLimit { get; set; }

    private Text? shownBy;

    /// <summary>The text component that shows the value (the host draws it; the field keeps it in step).</summary>
    public Text? textComponent
    {
        get => shownBy;
        set
        {
            if (shownBy != null && shownBy.editedBy == this) shownBy.editedBy = null;
            shownBy = value;
            if (value == null) return;
            value.editedBy = this;
            value.text = this.value;
        }
    }

    /// <summary>Shown while the field is empty.</summary>
    public View? placeholder { get; set; }

    public UiEvent<string> onValueChanged { get; } = new();

    /// <summary>Enter was pressed.</summary>
    public UiEvent<string> onSubmit { get; } = new();

    /// <summary>Editing ended: enter, or the focus went elsewhere.</summary>
    public UiEvent<string> onEndEdit { get; } = new();

    public bool isFocused => app?.focusedInput == this;

    /// <summary>Caret position in text elements, 0..<see cref="length"/>.</summary>
    public int caretPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, length);
    }

    /// <summary>The caret as an index into <see cref="text"/> (UTF-16), for a renderer that draws it.</summary>
    public int caretStringIndex
    {
        get
        {
            var index = 0;
            var e = StringInfo.GetTextElementEnumerator(value);
            for (var i = 0; i < caret && e.MoveNext(); i++) index += ((string)e.Current).Length;
            return index;
        }
    }

    /// <summary>Length in text elements.</summary>
    public int length => new StringInfo(value).LengthInTextElements;

    /// <summary>Setting the text trims it to the limit, drops control characters, moves the caret to the end and notifies.</summary>
    public string text
    {
        get => value;
        set
        {
            var clean = Limit(Clean(value ?? ""));
            if (clean == this.value) return;
            this.value = clean;
            caret = length;
            Changed();
        }
    }

    public void SetTextWithoutNotify(string newText)
    {
        value = Limit(Clean(newText ?? ""));
        caret = length;
        Show();
    }

    public void Focus()
    {
        if (!interactable) return;
        (app ?? App.Current).SetFocus(this);
    }

    public void Blur()
    {
        if (isFocused) app!.SetFocus(null);
    }

    protected internal override Component? CloneComponent() => new TextInput
    {
        interactable = interactable, characterLimit = characterLimit, value = value, caret = caret,
        shownBy = shownBy, placeholder = placeholder,
    };

    internal override void RemapReferences(IReadOnlyDictionary<object, object> map)
    {
        var copied = Remap(shownBy, map);
        shownBy = null;
        textComponent = copied;
        placeholder = Remap(placeholder, map);
    }

    internal override void OnViewDestroyed()
    {
        base.OnViewDestroyed();
        Blur();
    }

    void ITapHandler.OnTap(PointerEvent e)
    {
        if (interactable && Widgets.GroupsAllowInteraction(view)) Focus();
    }

    internal void OnFocusGained() => caret = length;

    internal void OnFocusLost() => onEndEdit.Invoke(value);

    /// <summary>Inserts typed text at the caret, as far as the character limit allows.</summary>
    public void InsertText(string typed)
    {
        if (!interactable) return;
        var clean = Clean(typed);
        if (clean.Length == 0) return;
        var elements = Elements(value);
        var before = string.Concat(elements.Take(caret));
        var after = string.Concat(elements.Skip(caret));
        var inserted = clean;
        if (characterLimit > 0)
        {
            // A combining mark joins the element before it, so fit by measuring the joined result.
            var room = Elements(before + inserted + after);
            while (room.Count > characterLimit && inserted.Length > 0)
            {
                var parts = Elements(inserted);
                parts.RemoveAt(parts.Count - 1);
                inserted = string.Concat(parts);
                room = Elements(before + inserted + after);
            }
            if (inserted.Length == 0) return;
        }
        value = before + inserted + after;
        caret = new StringInfo(before + inserted).LengthInTextElements;
        caret = Math.Min(caret, length);
        Changed();
    }

    public void HandleKey(Key key)
    {
        if (!interactable) return;
        var elements = Elements(value);
        switch (key)
        {
            case Key.Backspace when caret > 0:
                elements.RemoveAt(caret - 1);
                caret--;
                value = string.Concat(elements);
                Changed();
                break;
            case Key.Delete when caret < elements.Count:
                elements.RemoveAt(caret);
                value = string.Concat(elements);
                Changed();
                break;
            case Key.Left: caret = Math.Max(0, caret - 1); break;
            case Key.Right: caret = Math.Min(elements.Count, caret + 1); break;
            case Key.Home: caret = 0; break;
            case Key.End: caret = elements.Count; break;
            case Key.Enter:
                onSubmit.Invoke(value);
                Blur();
                break;
        }
    }

    private void Changed()
    {
        Show();
        onValueChanged.Invoke(value);
    }

    private void Show()
    {
        if (textComponent != null) textComponent.text = value;
        placeholder?.SetActive(value.Length == 0);
    }

    private string Limit(string s)
    {
        if (characterLimit <= 0) return s;
        var elements = Elements(s);
        return elements.Count <= characterLimit ? s : string.Concat(elements.Take(characterLimit));
    }

    /// <summary>One line: line breaks, tabs and other control characters are dropped.</summary>
    private static string Clean(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (var ch in s)
            if (!char.IsControl(ch)) sb.Append(ch);
        return sb.ToString();
    }

    private static List<string> Elements(string s)
    {
        var list = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) list.Add((string)e.Current);
        return list;
    }
}
