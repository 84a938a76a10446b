/*
 * Tests the input field, drop-down, toggle group and object copying by tapping and typing like a
 * user and then reading the widgets' state. Each test starts from a UiFixture, whose canvas units
 * are pixels, so tap points follow directly from the rectangles given to Panel. Field and Dropdown
 * assemble the parts their widget needs and run a frame before handing it over. Input goes through
 * the host, and a further frame is run where queued typing or keys must take effect before the
 * check.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

[Collection("Static state")]
public class WidgetTests
{
    /// <summary>
    /// A minus counts only at the start, and a decimal takes a comma or a point but just one of
    /// them: "-1,5.2x" loses the point and the x and becomes "-1,52".
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "12a-3", "123")]
    [InlineData(InputContentType.IntegerNumber, "-12-", "-12")]
    [InlineData(InputContentType.DecimalNumber, "-1,5.2x", "-1,52")]
    [InlineData(InputContentType.DecimalNumber, "3.14", "3.14")]
    [InlineData(InputContentType.Standard, "Hi -1.5!", "Hi -1.5!")]
    public void Typing_keeps_only_what_the_content_type_accepts(InputContentType type, string typed, string expected)
    {
        var f = new UiFixture();
        var field = Field(f, type);
        // The field covers x 100 to 400 and y 200 to 240, so this tap gives it focus; typing would
        // not reach it otherwise.
        f.Host.Tap(new Vector2(200, 220));
        Assert.True(field.IsFocused);
        f.Host.TypeText(typed);
        f.Host.Frame();
        Assert.Equal(expected, field.Value);
        Assert.Equal(expected, field.TextComponent!.Value);
    }

    private static InputField Field(UiFixture f, InputContentType type)
    {
        var bg = f.Panel("field", null, new Vector2(100, 200), new Vector2(300, 40));
        var field = bg.SceneObject.AddComponent<InputField>();
        var text = Ui.CreateText("text", bg.RectTransform, "", 20, Color.Black, TextAnchor.MiddleLeft);
        // Stretching puts the text's left edge at the field's x of 100, on which the caret test
        // relies.
        text.RectTransform.Stretch();
        field.TextComponent = text;
        field.ContentType = type;
        f.Host.Frame();
        return field;
    }

    [Fact]
    public void The_caret_stands_after_the_typed_text()
    {
        var f = new UiFixture();
        var field = Field(f, InputContentType.Standard);
        f.Host.Tap(new Vector2(200, 220));
        f.Host.TypeText("ab");
        f.Host.Frame();
        var caret = field.TextComponent!.SceneObject.FindChild("Caret")!;
        var face = field.TextComponent.Font.Regular;
        // Left edge plus the advances of both letters at font size 20.
        float expected = 100 + (face.Advance('a') + face.Advance('b')) * 20;
        Assert.Equal(expected, caret.Transform.Position.X, 1);
        Assert.InRange(caret.Transform.Position.Y, 221, 240);
    }

    [Fact]
    public void Editing_keys_change_the_text_and_enter_or_a_tap_elsewhere_ends_the_edit()
    {
        var f = new UiFixture();
        var field = Field(f, InputContentType.Standard);
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        f.Host.Tap(new Vector2(200, 220));
        f.Host.TypeText("abc");
        // Left moves the caret between b and c, so Backspace removes the b and leaves "ac".
        f.Host.PressKey(Key.Left);
        f.Host.PressKey(Key.Backspace);
        f.Host.Frame();
        Assert.Equal("ac", field.Value);
        f.Host.PressKey(Key.Enter);
        f.Host.Frame();
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "ac" }, ends);

        f.Host.Tap(new Vector2(200, 220));
        f.Host.TypeText("x");
        f.Host.Frame();
        // Far outside the field: losing focus ends the edit and reports the text, just as Enter
        // does.
        f.Host.Tap(new Vector2(500, 800));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "ac", "acx" }, ends);

        f.Host.Tap(new Vector2(200, 220));
        f.Host.TypeText("yz");
        // Escape drops "yz" and restores the text from when this edit began.
        f.Host.PressKey(Key.Escape);
        f.Host.Frame();
        Assert.Equal("acx", field.Value);
    }

    private static Dropdown Dropdown(UiFixture f, Vector2 at, bool templateBelow)
    {
        var bg = f.Panel("dropdown", null, at, new Vector2(200, 40));
        var dd = bg.SceneObject.AddComponent<Dropdown>();
        var caption = Ui.CreateText("caption", bg.RectTransform, "", 20, Color.Black);
        caption.RectTransform.Stretch();
        dd.CaptionText = caption;
        var template = Ui.Create("template", bg.RectTransform);
        // Hanging below the drop-down, or standing on its bottom edge and opening upward.
        if (templateBelow) template.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 150));
        else template.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 150));
        template.SceneObject.AddComponent<Image>();
        var content = Ui.CreateStretched("content", template);
        var item = Ui.Create("item", content);
        // Pinned to the top of the content at 40 units high, which sets the height of each option
        // in the open list.
        item.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 40));
        item.SceneObject.AddComponent<Image>();
        var toggle = item.SceneObject.AddComponent<Toggle>();
        var label = Ui.CreateText("label", item, "", 20, Color.Black);
        label.RectTransform.Stretch();
        dd.Template = template;
        dd.ItemText = label;
        dd.AddOptions(new[] { "Error", "Warning", "Log" });
        // Comes after the template, its item and the label are in place. The template is inactive
        // afterwards, until the list is opened.
        dd.PrepareTemplate();
        _ = toggle;
        f.Host.Frame();
        return dd;
    }

    [Fact]
    public void Choosing_an_option_in_the_open_list_sets_the_value_and_closes_it()
    {
        var f = new UiFixture();
        var dd = Dropdown(f, new Vector2(100, 500), templateBelow: true);
        var values = new List<int>();
        dd.OnValueChanged.AddListener(values.Add);
        Assert.Equal("Error", dd.CaptionText!.Value);
        Assert.False(dd.Template!.SceneObject.ActiveSelf);

        f.Host.Tap(new Vector2(200, 520));
        Assert.True(dd.IsExpanded);
        var list = dd.Template.WorldRect;
        Assert.Equal(500, list.YMax, 2);
        // Three items of 40 need 120, so the list shrinks from the template's 150 and ends at 500
        // - 120.
        Assert.Equal(380, list.Y, 2);
        // A positive order lifts the list above the fixture's canvas, which has order 0.
        Assert.True(dd.Template.SceneObject.GetComponent<Canvas>()!.SortingOrder > 0);
        // The third item, 80 to 120 units below the list's top.
        f.Host.Tap(new Vector2(200, 500 - 100));
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
        Assert.Equal("Log", dd.CaptionText.Value);
        Assert.Equal(new[] { 2 }, values);
        // Gives the closed list a frame to get rid of its option items; only the template's own
        // item may remain.
        f.Host.Frame();
        Assert.Single(dd.Template.SceneObject.FindChild("content")!.Children);
    }

    [Fact]
    public void A_list_without_room_opens_on_the_other_side_and_a_tap_outside_closes_it()
    {
        var f = new UiFixture();
        var dd = Dropdown(f, new Vector2(100, 20), templateBelow: true);
        f.Host.Tap(new Vector2(200, 40));
        Assert.True(dd.IsExpanded);
        var list = dd.Template!.WorldRect;
        // The drop-down spans y 20 to 60, and 120 units below it would end at -100, off the
        // screen. The list therefore stands on the top edge at 60.
        Assert.Equal(60, list.Y, 2);
        f.Host.Tap(new Vector2(500, 900));
        Assert.False(dd.IsExpanded);
        Assert.Equal(0, dd.Value);
    }

    [Fact]
    public void Toggles_in_a_group_leave_one_on()
    {
        var f = new UiFixture();
        var group = f.Root.SceneObject.AddComponent<ToggleGroup>();
        var a = f.Panel("a", null, new Vector2(0, 0), new Vector2(50, 50)).SceneObject.AddComponent<Toggle>();
        var b = f.Panel("b", null, new Vector2(100, 0), new Vector2(50, 50)).SceneObject.AddComponent<Toggle>();
        // The check mark covers the tapped point (125, 25), so the tap hits this child and has to
        // reach the toggle on its parent.
        var check = f.Panel("check", b.GetComponent<Image>()!.RectTransform, new Vector2(110, 10), new Vector2(20, 20));
        b.Graphic = check;
        a.Group = group;
        b.Group = group;
        a.IsOn = true;
        f.Host.Tap(new Vector2(125, 25));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.True(check.Enabled);
        // Tapping the toggle that is on must not switch it off, or the group would have none on.
        f.Host.Tap(new Vector2(125, 25));
        Assert.True(b.IsOn);
    }

    [Fact]
    public void A_copy_keeps_each_component_s_settings_and_its_enabled_flag()
    {
        var f = new UiFixture();
        var source = f.Panel("source", null, new Vector2(0, 0), new Vector2(80, 40));
        source.Enabled = false;
        var element = source.SceneObject.AddComponent<LayoutElement>();
        element.PreferredWidth = 70;
        // Flags are switched off on three components but left on for the label, so the copy must
        // carry each flag over separately.
        element.Enabled = false;
        var group = source.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        group.Enabled = false;
        var label = Ui.CreateText("label", source.RectTransform, "copied", 20, Color.Black);

        var copy = UiCopy.Duplicate(source.SceneObject, f.Root.SceneObject);

        Assert.False(copy.GetComponent<Image>()!.Enabled);
        Assert.Equal(70, copy.GetComponent<LayoutElement>()!.PreferredWidth);
        Assert.False(copy.GetComponent<LayoutElement>()!.Enabled);
        Assert.Equal(0.5f, copy.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(copy.GetComponent<CanvasGroup>()!.Enabled);
        var copiedLabel = copy.FindChild("label")!.GetComponent<Text>()!;
        Assert.Equal("copied", copiedLabel.Value);
        Assert.True(copiedLabel.Enabled);
        // The child must be a new object, not the source's label moved or shared.
        Assert.NotSame(label, copiedLabel);
    }
}
