/*
 * Checks what the text, image and immediate-mode GUI code puts into a UiDrawList, without a
 * window. Some tests call TextLayout directly, others have UiSystem.BuildDrawList collect the
 * canvases or Gui.RunPass run the OnGUI methods, and the recorded commands are then compared by
 * kind, colour and corner points. Positions have their origin at the bottom left, except the
 * rectangles given to Gui, which count from the top left. TextLayout.Metrics and UiScreen are
 * static, so a test that changes them must put them back.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class TextAndGuiTests : UiFixture
{
    // Headless metrics: 0.55 em per character, 1.2 em per line; at 20 px: 11 px and 24 px.
    static TextSettings Settings(string text, TextAnchor align = TextAnchor.UpperLeft, bool rich = false) => new()
    {
        Text = text, Font = UiFont.Default, PixelSize = 20, Color = Color.White, Alignment = align,
        RichText = rich, Wrap = true, LineSpacing = 1, UnitScale = 1,
    };

    /// <summary>
    /// Keeps only the glyph commands, in drawing order, so that an index counts visible characters;
    /// spaces produce none.
    /// </summary>
    static List<UiDrawCommand> Glyphs(UiDrawList l) => l.Commands.Where(c => c.Kind == UiDrawKind.Glyph).ToList();

    [Fact]
    public void TextWrapsAtSpacesAndAligns()
    {
        var list = new UiDrawList();
        // 12 characters per 132 px line.
        TextLayout.Draw(Settings("hello brave new world"), new Rect(0, 0, 132, 200), list, -1);
        var g = Glyphs(list);
        Assert.Equal("hellobravenewworld".Length, g.Count);
        // Glyphs of one line share the y of their top edge, and descending y reads the lines from
        // top to bottom.
        var lines = g.GroupBy(c => c.A.Y).OrderByDescending(x => x.Key).Select(x => new string(x.Select(c => (char)c.Codepoint).ToArray())).ToList();
        Assert.Equal(new[] { "hellobrave", "newworld" }, lines);
        Assert.Equal(200f, g[0].A.Y);

        list.Clear();
        TextLayout.Draw(Settings("ab", TextAnchor.MiddleCenter), new Rect(0, 0, 100, 100), list, -1);
        g = Glyphs(list);
        // Two characters are 22 wide and one line is 24 high, so centring starts the text 11 left
        // of the middle and 12 above it.
        Assert.Equal(50 - 11, g[0].A.X);
        Assert.Equal(50 + 12, g[0].A.Y);
        Assert.Equal(new Vector2(22, 24), TextLayout.Measure(Settings("ab")));
    }

    [Fact]
    public void RichTextTagsStyleRunsAndUnknownTagsStayText()
    {
        var list = new UiDrawList();
        TextLayout.Draw(Settings("<b>B</b><color=#FF0000>r</color><size=40>S</size><x>", rich: true), new Rect(0, 0, 500, 100), list, -1);
        var g = Glyphs(list);
        Assert.Equal("BrS<x>", new string(g.Select(c => (char)c.Codepoint).ToArray()));
        Assert.Equal(FontStyle.Bold, g[0].Style);
        Assert.Equal(FontStyle.Normal, g[1].Style);
        Assert.Equal(Color.Red, g[1].Color);
        Assert.Equal(40f, g[2].Size);
        // Index 3 is the "<" of the unknown tag, drawn at the base size again because the size tag
        // was closed before it.
        Assert.Equal(20f, g[3].Size);
    }

    /// <summary>
    /// Passes measuring on to the real metrics, so layout is unchanged, but only notes Prepare
    /// calls in their order and does not forward them.
    /// </summary>
    sealed class RecordingMetrics(IUiFontMetrics inner) : IUiFontMetrics
    {
        public readonly List<(FontStyle style, float size)> Prepared = new();
        public float Advance(UiFont font, FontStyle style, float pixelSize, int codepoint) => inner.Advance(font, style, pixelSize, codepoint);
        public float LineHeight(UiFont font, float pixelSize) => inner.LineHeight(font, pixelSize);
        public void Prepare(UiFont font, FontStyle style, float pixelSize) => Prepared.Add((style, pixelSize));
    }

    [Fact]
    public void HiddenTextsHaveTheirFontsReadiedAtTheirDrawnSizeWhenTheCanvasFirstDraws()
    {
        var before = TextLayout.Metrics;
        var metrics = new RecordingMetrics(before);
        TextLayout.Metrics = metrics;
        try
        {
            // Drawn at half its reference size on the 1280×720 screen.
            canvas.SceneObject.SetActive(false);
            var half = UiFactory.Canvas("Half", new Vector2(2560f, 1440f));
            var panel = UiFactory.Panel("Tutorial", half.Transform, Color.White);
            panel.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            // The label has no text yet, but its font is expected to be readied all the same.
            var line = UiFactory.Label("Line", panel.Transform, "", 30);
            line.FontStyle = FontStyle.Bold;
            UiFactory.Label("Tap", panel.Transform, "Tap to go on", 20);
            panel.SceneObject.SetActive(false);

            var list = new UiDrawList();
            UiSystem.BuildDrawList(list);
            Assert.Empty(list.Commands);
            Assert.Equal(2, metrics.Prepared.Count);
            Assert.Equal(FontStyle.Bold, metrics.Prepared[0].style);
            // Font size times canvas scale times the panel's local scale: 30 × 0.5 × 0.8 = 12, and
            // for the second label 20 × 0.5 × 0.8 = 8.
            Assert.Equal(30 * 0.5f * 0.8f, metrics.Prepared[0].size, 3);
            Assert.Equal(20 * 0.5f * 0.8f, metrics.Prepared[1].size, 3);

            // Once per canvas scale: later frames and showing the panel ready nothing again.
            panel.SceneObject.SetActive(true);
            UiSystem.BuildDrawList(list);
            Assert.Equal(2, metrics.Prepared.Count);
            UiScreen.SetSize(2560, 1440);
            UiSystem.BuildDrawList(list);
            // Doubling the screen raises the canvas scale from 0.5 to 1, so both labels are
            // readied again, the first at 24.
            Assert.Equal(4, metrics.Prepared.Count);
            Assert.Equal(30 * 0.8f, metrics.Prepared[2].size, 3);
        }
        finally
        {
            // Both are static and would otherwise carry over into other tests, even after a failed
            // assertion.
            TextLayout.Metrics = before;
            UiScreen.SetSize(1280, 720);
        }
    }

    [Fact]
    public void HiddenCanvasesDrawNothingAndSortingOrdersStack()
    {
        var back = UiFactory.Panel("Back", canvas.Transform, Color.Red);
        var front = UiFactory.Canvas("Front", sortingOrder: 2);
        UiFactory.Panel("Front Panel", front.Transform, Color.Blue);
        var list = new UiDrawList();
        UiSystem.BuildDrawList(list);
        // The canvas with the higher sorting order comes later in the list and so is painted over
        // the other.
        Assert.Equal(new[] { Color.Red, Color.Blue }, list.Commands.Select(c => c.Color));
        front.Enabled = false;
        // The list is passed in again without being cleared; BuildDrawList replaces its contents,
        // so the exact comparison holds.
        UiSystem.BuildDrawList(list);
        Assert.Equal(new[] { Color.Red }, list.Commands.Select(c => c.Color));
        back.SceneObject.SetActive(false);
        UiSystem.BuildDrawList(list);
        Assert.Empty(list.Commands);
    }

    [Fact]
    public void SlicedImagesKeepTheirCornersAndFillsCrop()
    {
        var img = UiFactory.Panel("Bar", canvas.Transform, Color.White, UiSprite.RoundedRect);
        img.RectTransform.SizeDelta = new Vector2(300, 100);
        var list = new UiDrawList();
        UiSystem.BuildDrawList(list);
        // Slicing makes a 3×3 grid of quads: four corners, four edges and the middle.
        Assert.Equal(9, list.Commands.Count);
        var corner = list.Commands[0];
        // In a quad A is the bottom-left point, B the top left and D the bottom right, so B - A
        // gives the height and D - A the width.
        Assert.Equal(17f, corner.B.Y - corner.A.Y, 3); // the 17-pixel border, unscaled

        img.Sprite = null;
        img.Type = ImageType.Filled;
        img.FillAmount = 0.25f;
        UiSystem.BuildDrawList(list);
        var q = Assert.Single(list.Commands);
        // A quarter of the 300 units of width.
        Assert.Equal(75f, q.D.X - q.A.X, 3);
        img.FillMethod = FillMethod.Radial360;
        UiSystem.BuildDrawList(list);
        Assert.All(list.Commands, c => Assert.Equal(UiDrawKind.Triangle, c.Kind));
        // A quarter sweep from the bottom, clockwise: the left-bottom quarter of the rectangle.
        float area = list.Commands.Sum(c => MathF.Abs((c.B.X - c.A.X) * (c.C.Y - c.A.Y) - (c.C.X - c.A.X) * (c.B.Y - c.A.Y)) / 2f);
        // Half the cross product of two sides is a triangle's area. A quarter sweep around the
        // centre covers one 150×50 quadrant, 7500 in all.
        Assert.Equal(300f * 100f / 4f, area, 1);
    }

    /// <summary>
    /// A component that draws with the immediate-mode calls; it counts clicks by the button's
    /// return value.
    /// </summary>
    sealed class Overlay : Behavior
    {
        public int clicks;
        public bool drawn;
        public override void OnGUI()
        {
            drawn = true;
            Gui.Box(new Rect(10, 10, 200, 100), "Stats");
            Gui.Label(new Rect(20, 40, 180, 20), "fps 60");
            if (Gui.Button(new Rect(20, 70, 100, 30), "Reset")) clicks++;
        }
    }

    [Fact]
    public void GuiPassRecordsTopLeftRectanglesAndButtonsClick()
    {
        var o = new SceneObject("Dev").AddComponent<Overlay>();
        var list = new UiDrawList();
        driver.Frame();
        Gui.RunPass(list);
        Assert.True(o.drawn);
        var box = list.Commands[0];
        Assert.Equal(UiDrawKind.Quad, box.Kind);
        // The box runs from 10 to 110 below the top edge, so its bottom-left point is at 720 - 110
        // = 610.
        Assert.Equal(new Vector2(10, 720 - 110), box.A); // y flipped to the bottom-left origin
        Assert.Contains(list.Commands, c => c.Kind == UiDrawKind.Glyph && c.Codepoint == 'S');

        // Button at (20..120, 70..100) top-left = y 620..650 from the bottom.
        input.PressPointerAt(new Vector2(60, 635));
        driver.Frame();
        // The GUI has to run once with the pointer down and once after the release. Over the two
        // passes the button reports a single click.
        Gui.RunPass(list);
        input.ReleasePointer();
        driver.Frame();
        Gui.RunPass(list);
        Assert.Equal(1, o.clicks);
        // Outside the pass the calls do nothing.
        Assert.False(Gui.Button(new Rect(0, 0, 1280, 720), "x"));
    }
}
