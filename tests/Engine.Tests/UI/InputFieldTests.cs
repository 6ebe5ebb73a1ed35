/*
 * Types into an InputField through simulated pointer and keyboard input and checks its text,
 * caret, selection, focus and events. Make builds two fields in one canvas, so focus can move from
 * one to the other, and records both events of the first field in lists. Each helper call steps a
 * frame, and the tests run as one long editing session, so every expected value depends on the
 * inputs before it.
 */
using Volley.Engine.Input;
using Volley.Engine.UI;

namespace Volley.Engine.Tests.UI;

public class InputFieldTests
{
    private sealed class Rig
    {
        public UiFixture F = null!;
        public InputField Field = null!;
        public InputField Other = null!;
        public List<string> Ended = new();
        public List<string> Changed = new();
    }

    private static Rig Make(string text = "12.5", bool multiLine = false)
    {
        var rig = new Rig();
        rig.F = UiFixture.Build(u =>
        {
            rig.Field = u.Box("Field", 0, 0, 400, 60).AddComponent<InputField>();
            rig.Field.Text = text;
            rig.Field.MultiLine = multiLine;
            rig.Other = u.Box("Other", 0, 200, 400, 60).AddComponent<InputField>();
        });
        // The listeners are added after the build, so setting the initial text can't show up in
        // the lists.
        rig.Field.OnEndEdit.AddListener(rig.Ended.Add);
        rig.Field.OnValueChanged.AddListener(rig.Changed.Add);
        return rig;
    }

    [Fact]
    public void TypingAndEditingKeysChangeTextCaretAndSelection()
    {
        var r = Make();
        var f = r.F;
        var field = r.Field;

        f.Click(10, 10);
        Assert.True(field.IsFocused);
        Assert.Same(field, f.World.Input.FocusedField);
        // The click selects the whole text, all 4 characters of "12.5", which is why the next
        // typed "3" replaces it.
        Assert.Equal((0, 4), (field.SelectionStart, field.SelectionEnd));

        f.Type("3");
        f.Type("45");
        Assert.Equal("345", field.Text);
        Assert.Equal(3, field.CaretPosition);

        // From caret 3 in "345", Left moves to 2 and Backspace removes the 4, leaving "35" with
        // the caret at 1. Delete then removes the 5 after the caret.
        f.Press(Key.Left);
        f.Press(Key.Backspace);
        Assert.Equal(("35", 1), (field.Text, field.CaretPosition));
        f.Press(Key.Delete);
        Assert.Equal(("3", 1), (field.Text, field.CaretPosition));
        f.Press(Key.Home);
        f.Type("x");
        Assert.Equal(("x3", 1), (field.Text, field.CaretPosition));

        // Shift+End stretches the selection from 1 to 2 over the "3", and the typed 9 takes its
        // place.
        f.Press(Key.End, KeyModifiers.Shift);
        Assert.Equal((1, 2), (field.SelectionStart, field.SelectionEnd));
        f.Type("9");
        Assert.Equal("x9", field.Text);
        f.Press(Key.Left, KeyModifiers.Shift);
        f.Press(Key.Left, KeyModifiers.Shift);
        Assert.Equal((0, 2, 0), (field.SelectionStart, field.SelectionEnd, field.CaretPosition));
        // With a selection, Right drops it and goes to its right end, 2, and not one step on from
        // the caret at 0.
        f.Press(Key.Right);
        Assert.Equal((2, false), (field.CaretPosition, field.HasSelection));

        f.Press(Key.A, KeyModifiers.Control);
        f.Press(Key.Backspace);
        Assert.Equal(string.Empty, field.Text);

        // Control characters are dropped; the emoji is one caret step.
        f.Type("a\tb\r\n😀");
        Assert.Equal("ab😀", field.Text);
        f.Press(Key.Backspace);
        Assert.Equal("ab", field.Text);

        // Each input that alters the text gives one notice, however many characters it brings, so
        // "45" adds only "345". Caret and selection moves give none.
        Assert.Equal(["3", "345", "35", "3", "x3", "x9", "", "ab😀", "ab"], r.Changed);
        Assert.Empty(r.Ended);
    }

    [Fact]
    public void CharacterLimitCapsTyping()
    {
        var r = Make("");
        r.Field.CharacterLimit = 3;
        r.F.Click(10, 10);
        r.F.Type("abcdef");
        Assert.Equal("abc", r.Field.Text);
        r.F.Type("z");
        Assert.Equal("abc", r.Field.Text);
        r.F.Press(Key.A, KeyModifiers.Control);
        // The limit applies to the text that results: replacing the selected "abc" frees three
        // places, so "wxy" fits and the z is dropped.
        r.F.Type("wxyz");
        Assert.Equal("wxy", r.Field.Text);
    }

    [Fact]
    public void EnterTabAndPressesElsewhereEndTheEditOnceWithTheText()
    {
        var r = Make();
        var f = r.F;
        f.Click(10, 10);
        f.Type("7");
        f.Press(Key.Enter);
        // The first Enter has already taken the focus away, so this one must not report a second
        // end.
        f.Press(Key.Enter);
        Assert.Equal(["7"], r.Ended);
        Assert.False(r.Field.IsFocused);
        Assert.Null(f.World.Input.FocusedField);

        f.Click(10, 10);
        f.Type("8");
        // This point is outside both fields. The first click ends the edit and the second finds
        // nothing to end.
        f.Click(900, 1900);
        f.Click(900, 1900);
        Assert.Equal(["7", "8"], r.Ended);

        f.Click(10, 10);
        // Ending without a change still reports the text, hence the second "8".
        f.Press(Key.Tab);
        Assert.Equal(["7", "8", "8"], r.Ended);

        // Another field taking the focus ends this edit.
        f.Click(10, 10);
        f.Type("9");
        f.Click(10, 210);
        Assert.Equal(["7", "8", "8", "9"], r.Ended);
        Assert.Same(r.Other, f.World.Input.FocusedField);
        f.Type("q");
        Assert.Equal("q", r.Other.Text);
        Assert.Equal("9", r.Field.Text);

        // Deactivating the field ends its edit too.
        f.Click(10, 10);
        // No frame is stepped after this, so the edit must end within the SetActive call itself.
        r.Field.SceneObject.SetActive(false);
        Assert.Equal(["7", "8", "8", "9", "9"], r.Ended);
        Assert.Null(f.World.Input.FocusedField);
    }

    [Fact]
    public void EscapePutsBackTheTextAndEndsWithoutNotice()
    {
        var r = Make();
        r.F.Click(10, 10);
        r.F.Type("99");
        r.F.Press(Key.Escape);
        Assert.Equal("12.5", r.Field.Text);
        Assert.False(r.Field.IsFocused);
        Assert.Empty(r.Ended);
        // Escape gives no end notice, but putting the text back is a change and is reported as
        // one.
        Assert.Equal(["99", "12.5"], r.Changed);
    }

    [Fact]
    public void MultiLineEnterStartsALineAndHomeEndStayOnTheLine()
    {
        var r = Make("ab", multiLine: true);
        var f = r.F;
        f.Click(10, 10);
        f.Press(Key.End);
        f.Press(Key.Enter);
        f.Type("cd");
        Assert.Equal("ab\ncd", r.Field.Text);
        // Home stops at index 3, just after the line break in "ab\ncd". Left then crosses the
        // break to index 2, so the next Home and End work on the first line.
        f.Press(Key.Home);
        Assert.Equal(3, r.Field.CaretPosition);
        f.Press(Key.Left);
        f.Press(Key.Home);
        Assert.Equal(0, r.Field.CaretPosition);
        f.Press(Key.End);
        Assert.Equal(2, r.Field.CaretPosition);
        Assert.Empty(r.Ended);
        // Enter is text in this mode, so Tab is used to end the edit.
        f.Press(Key.Tab);
        Assert.Equal(["ab\ncd"], r.Ended);
    }

    [Fact]
    public void KeysTypedIntoAFieldAreNotGameKeysButFunctionKeysAre()
    {
        var r = Make();
        var input = r.F.World.Input;
        r.F.State.PressKey(Key.M);
        r.F.Step();
        Assert.True(input.GetKeyDown(Key.M));

        r.F.Click(10, 10);
        // The character and its key press are queued before a single step, so both arrive in the
        // same frame.
        r.F.State.TypeText("m");
        r.F.State.PressKey(Key.M);
        r.F.State.PressKey(Key.F1);
        r.F.Step();
        Assert.False(input.GetKeyDown(Key.M));
        Assert.True(input.GetKeyDown(Key.F1));
        // The focused field has used up the typed text, so nothing is left for the game to read.
        Assert.Equal(string.Empty, input.TypedText);
        Assert.Equal("m", r.Field.Text);
    }

    [Fact]
    public void ANonInteractableFieldCannotBeFocused()
    {
        var r = Make();
        r.Field.Interactable = false;
        r.F.Click(10, 10);
        r.F.Type("5");
        Assert.False(r.Field.IsFocused);
        Assert.Equal("12.5", r.Field.Text);
    }
}
