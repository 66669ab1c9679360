/*
 * Checks the toggle, slider, input field and drop-down on the fixture's canvas. Each test builds a
 * control, drives it by simulated input, from code or both, and compares the values its listeners
 * received. Simulated input takes effect when driver.Frame() runs, so a frame follows each press,
 * move, release and typed text, while values set from code are checked at once. The lists of
 * received values matter as much as the final state, because they also catch a missing or a
 * doubled notification.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class ControlTests : UiFixture
{
    [Fact]
    public void ToggleFlipsOnClickAndCanBeSetBeforeBinding()
    {
        var t = UiFactory.Toggle("Shadows", canvas.Transform, "Shadows", isOn: true, new Vector2(300, 40));
        var seen = new List<bool>();
        t.IsOn = false;              // set before binding: nobody hears it
        t.OnValueChanged.AddListener(seen.Add);
        t.IsOn = false;              // no change, no call
        // The silent set turns the toggle back on, so the click reports false and the set after it
        // reports true: the two expected entries.
        t.SetIsOnWithoutNotify(true);
        Click(Center(t.RectTransform));
        t.IsOn = true;
        Assert.Equal(new[] { false, true }, seen);
        Assert.Equal(1f, t.Graphic!.CurrentAlpha, 3);
    }

    [Fact]
    public void SliderTakesItsValueFromThePointerAndClampsCodeValues()
    {
        var s = UiFactory.Slider("Scale", canvas.Transform, new Vector2(400, 40), 0.01f, 1f, 0.5f);
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        // 3 is above the maximum of 1, so 1 is both stored and reported, the first of the three
        // expected calls.
        s.Value = 3f;
        Assert.Equal(1f, s.Value);
        s.Value = 1f; // unchanged: no call
        driver.Frame();

        // The handle slides inside the track less half a handle at each end.
        var area = (RectTransform)s.HandleRect!.Parent!;
        var r = ScreenRect(area);
        // A quarter of the way along the area maps onto the range from 0.01 to 1: 0.01 + 0.99 ×
        // 0.25 = 0.2575.
        input.PressPointerAt(new Vector2(r.X + r.Width * 0.25f, r.Center.Y));
        driver.Frame();
        Assert.Equal(0.01f + 0.99f * 0.25f, s.Value, 3);
        // The pointer is still held 50 units left of the area, so the drag goes on outside it and
        // the value stops at the minimum.
        input.MovePointer(new Vector2(r.XMin - 50, r.Center.Y));
        driver.Frame();
        Assert.Equal(0.01f, s.Value, 4);
        input.ReleasePointer();
        driver.Frame();
        Assert.Equal(new[] { 1f, 0.01f + 0.99f * 0.25f, 0.01f }, seen.Select(v => MathF.Round(v, 4)));
        Assert.Equal(r.XMin, ScreenRect(s.HandleRect).Center.X, 2);

        s.WholeNumbers = true;
        // The maximum goes up before the value is set; under the old maximum 6.6 would be capped
        // at 1 and not rounded to 7.
        s.MaxValue = 10f;
        s.Value = 6.6f;
        Assert.Equal(7f, s.Value);
    }

    [Fact]
    public void DecimalFieldKeepsNumbersAndReportsTheEndOfAnEdit()
    {
        var f = UiFactory.InputField("Amount", canvas.Transform, new Vector2(300, 50), "Enter a value");
        f.ContentType = InputContentType.DecimalNumber;
        var ends = new List<string>();
        f.OnEndEdit.AddListener(ends.Add);
        Click(Center(f.RectTransform));
        Assert.True(f.IsFocused);
        // The letters and the second decimal point are dropped one by one as they arrive, which
        // leaves -1.52.
        input.Type("-1a.5.2x");
        driver.Frame();
        Assert.Equal("-1.52", f.Text);
        Assert.Equal("-1.52", f.TextComponent!.Value);
        Assert.False(f.Placeholder!.Enabled);
        input.Tap(KeyCode.Backspace);
        driver.Frame();
        input.Tap(KeyCode.Return);
        driver.Frame();
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "-1.5" }, ends);

        // Escape ends the edit with the text from before it.
        Click(Center(f.RectTransform));
        input.Type("9");
        driver.Frame();
        input.Tap(KeyCode.Escape);
        driver.Frame();
        Assert.Equal("-1.5", f.Text);
        // Clicking elsewhere ends an edit too.
        Click(Center(f.RectTransform));
        Click(new Vector2(50, 50));
        // Return, Escape and the click elsewhere each report once, and Escape reports the restored
        // text, not the typed 9.
        Assert.Equal(new[] { "-1.5", "-1.5", "-1.5" }, ends);
    }

    [Fact]
    public void DropdownOpensAboveEverythingAndChoosesAnOption()
    {
        var d = UiFactory.Dropdown("Locale", canvas.Transform, new Vector2(300, 50), new[] { "en", "de", "fr" });
        var below = UiFactory.Button("Below", canvas.Transform, "x", new Vector2(300, 200));
        // This button covers y 140 to 340. The click on the second item lands at 335 - 4 - 75 =
        // 256, right over it, so a count of zero shows that the open list took the click.
        below.RectTransform.AnchoredPosition = new Vector2(0, -120);
        int belowClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        d.RectTransform.SetAsLastSibling();
        var chosen = new List<int>();
        d.OnValueChanged.AddListener(chosen.Add);
        Assert.Equal("en", d.CaptionText!.Value);

        Click(Center(d.RectTransform));
        Assert.True(d.IsExpanded);
        // The second item sits one item height below the first, under the drop-down.
        var r = ScreenRect(d.RectTransform);
        Click(new Vector2(r.Center.X, r.YMin - 4 - 50 * 1.5f));
        Assert.False(d.IsExpanded);
        Assert.Equal(new[] { 1 }, chosen);
        Assert.Equal("de", d.CaptionText.Value);
        Assert.Equal(0, belowClicks);

        // A click outside the list closes it without a choice.
        Click(Center(d.RectTransform));
        Click(new Vector2(50, 50));
        Assert.False(d.IsExpanded);
        Assert.Equal(new[] { 1 }, chosen);

        d.SetValueWithoutNotify(2);
        Assert.Equal("fr", d.CaptionText.Value);
        // Index 9 is past the last of the three options, so the value is held at 2.
        d.Value = 9;
        Assert.Equal(2, d.Value);
        d.ClearOptions();
        Assert.Equal("", d.CaptionText.Value);
    }
}
