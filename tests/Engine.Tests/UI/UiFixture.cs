using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>A headless frame driver, scripted pointer, event system and a 1280×720 canvas.</summary>
public abstract class UiFixture : IDisposable
{
    protected readonly HeadlessDriver driver = new();
    protected readonly ScriptedInputSource input = ScriptedInputSource.Install();
    protected readonly EventSystem events;
    protected readonly Canvas canvas;

    protected UiFixture()
    {
        UiScreen.SetSize(1280, 720);
        events = UiFactory.EventSystem();
        canvas = UiFactory.Canvas("Canvas");
    }

    public virtual void Dispose()
    {
        input.Dispose();
        driver.Dispose();
    }

    /// <summary>Presses and releases the primary button at a point (pixels, y up) over two frames.</summary>
    protected void Click(Vector2 at)
    {
        input.PressPointerAt(at);
        driver.Frame();
        input.ReleasePointer();
        driver.Frame();
    }

    protected static Vector2 Center(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    protected static Rect ScreenRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }
}
