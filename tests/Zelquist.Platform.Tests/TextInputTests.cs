/*
 * Checks that a text field edits whole characters as a reader sees them, even when one is made of
 * several code points. Field builds a focusable input with a Text child; tests tap it to give it
 * focus, then type and press keys through the host. Lengths, limits and caret positions count
 * whole characters, while caretStringIndex counts the string's UTF-16 units. Without focus, typed
 * text is ignored.
 */
using Zelquist.Platform.Headless;
using Zelquist.Platform.Interaction;
using Zelquist.Platform.Views;

namespace Zelquist.Platform.Tests;

public class TextInputTests
{
    /// <summary>
    /// One visible character from two code points, with a string length of 2.
    /// </summary>
    private const string CombiningE = "e\u0301";
    /// <summary>
    /// Two code points outside the basic plane, each stored as a surrogate pair: one character with
    /// a string length of 4.
    /// </summary>
    private const string ThumbsUpDark = "\U0001F44D\U0001F3FF";
    /// <summary>
    /// Three emoji held together by two zero-width joiners: one character with a string length of
    /// 8.
    /// </summary>
    private const string Family = "\U0001F468\u200D\U0001F469\u200D\U0001F467";
    private const string Flag = "\U0001F1EB\U0001F1F7";

    /// <summary>
    /// A limit of 0, the default, does not restrict the typing in these tests.
    /// </summary>
    private static (HeadlessHost host, TextInput input, Text shown) Field(int limit = 0)
    {
        TextInput? input = null;
        Text? shown = null;
        var host = TestApps.Single(s =>
        {
            var field = TestApps.Box(s.root, "Name", 600, 100);
            input = field.AddComponent(new TextInput { characterLimit = limit });
            shown = new View("Text", field).AddComponent<Text>();
            input.textComponent = shown;
        });
        return (host, input!, shown!);
    }

    [Theory]
    [InlineData(CombiningE)]
    [InlineData(ThumbsUpDark)]
    [InlineData(Family)]
    [InlineData(Flag)]
    public void Backspace_removes_a_whole_character_however_many_code_points_it_has(string character)
    {
        var (host, input, shown) = Field();
        host.Tap(input.view);
        host.Type("a" + character + "b");
        Assert.Equal(3, input.length);
        host.Press(Key.Backspace);
        // The first press removes the b and the second the whole character before it; removing a
        // single code point would leave a remnant after the a.
        host.Press(Key.Backspace);
        Assert.Equal("a", input.text);
        Assert.Equal("a", shown.text);
    }

    [Theory]
    [InlineData(CombiningE)]
    [InlineData(ThumbsUpDark)]
    public void The_caret_steps_over_whole_characters_and_delete_takes_a_whole_one(string character)
    {
        var (host, input, _) = Field();
        host.Tap(input.view);
        host.Type(character + character + "x");
        host.Press(Key.Home);
        host.Press(Key.Right);
        Assert.Equal(1, input.caretPosition);
        // The caret stands between the two equal characters, so this removes the second one whole
        // and leaves the x.
        host.Press(Key.Delete);
        Assert.Equal(character + "x", input.text);
        host.Type("y");
        Assert.Equal(character + "yx", input.text);
        // The caret is behind the y, so the string index is the first character's units plus one:
        // 3 for the accented letter and 5 for the emoji.
        Assert.Equal(character.Length + 1, input.caretStringIndex);
        host.Press(Key.End);
        // Puts the caret between y and x, so the backspace removes the y.
        host.Press(Key.Left);
        host.Press(Key.Backspace);
        Assert.Equal(character + "x", input.text);
    }

    [Fact]
    public void A_combining_accent_typed_after_its_letter_joins_it()
    {
        var (host, input, _) = Field();
        host.Tap(input.view);
        host.Type("e");
        // Arrives as a separate text event, so the field must join it to the letter already there;
        // length and caret stay at 1 although the string grew.
        host.app.input.TextEntered("\u0301");
        host.Frames();
        Assert.Equal(CombiningE, input.text);
        Assert.Equal(1, input.length);
        Assert.Equal(1, input.caretPosition);
    }

    [Fact]
    public void The_character_limit_counts_whole_characters_and_never_keeps_half_of_one()
    {
        var (host, input, _) = Field(limit: 3);
        host.Tap(input.view);
        // The emoji is the third character and fills the limit, so c and d are dropped.
        host.Type("ab" + ThumbsUpDark + "cd");
        Assert.Equal("ab" + ThumbsUpDark, input.text);
        // Setting the text directly obeys the same limit: x, y and the family make three, and the
        // flag is dropped whole.
        input.text = "xy" + Family + Flag;
        Assert.Equal("xy" + Family, input.text);
    }

    [Fact]
    public void Typing_notifies_enter_submits_and_a_tap_elsewhere_ends_editing()
    {
        var (host, input, _) = Field();
        var changes = new List<string>();
        var submitted = new List<string>();
        var ended = new List<string>();
        input.onValueChanged.AddListener(changes.Add);
        input.onSubmit.AddListener(submitted.Add);
        input.onEndEdit.AddListener(ended.Add);

        // The field has no focus yet, so this text must neither arrive nor raise a change.
        host.Type("ignored");
        Assert.Empty(changes);
        host.Tap(input.view);
        Assert.True(input.isFocused);
        host.Type("Hi\n\t!");
        Assert.Equal("Hi!", input.text);
        // One notification per accepted character; the newline and the tab are filtered out and
        // raise none.
        Assert.Equal(new[] { "H", "Hi", "Hi!" }, changes);
        host.Press(Key.Enter);
        Assert.Equal(new[] { "Hi!" }, submitted);
        Assert.False(input.isFocused);

        host.Tap(input.view);
        // The field reaches only 50 units up from its centre, so this tap lands on empty screen.
        host.TapAt(input.view.worldCenter + new System.Numerics.Vector2(0, 500));
        Assert.False(input.isFocused);
        // The first entry comes from Enter, which also ends editing, and the second from the tap
        // elsewhere.
        Assert.Equal(new[] { "Hi!", "Hi!" }, ended);
    }

    [Fact]
    public void The_placeholder_shows_only_while_the_field_is_empty()
    {
        var (host, input, _) = Field();
        var hint = new View("Placeholder", input.view);
        // The field switches this view's active state itself as its text becomes empty or not.
        input.placeholder = hint;
        host.Tap(input.view);
        host.Type("a");
        Assert.False(hint.activeSelf);
        host.Press(Key.Backspace);
        Assert.True(hint.activeSelf);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus_and_no_text()
    {
        var (host, input, _) = Field();
        input.interactable = false;
        // The tap gives no focus, so the text typed next has nowhere to go.
        host.Tap(input.view);
        host.Type("x");
        Assert.False(input.isFocused);
        Assert.Equal("", input.text);
    }
}
