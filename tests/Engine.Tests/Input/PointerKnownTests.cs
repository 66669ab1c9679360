/*
 * Checks that the first known pointer position yields no motion and that later ones do, using a
 * hand-written input source whose pointer can be unknown.
 */
using System.Numerics;

namespace Engine.Tests.Input;

public class PointerKnownTests
{
    sealed class Source : IInputSource
    {
        public Vector2 Position;
        public bool Known;

        /// <summary>
        /// While the pointer is unknown, the snapshot's position is left untouched.
        /// </summary>
        public void Poll(InputSnapshot s)
        {
            s.PointerKnown = Known;
            if (Known) s.PointerPosition = Position;
        }
    }

    [Fact]
    public void NoMotionIsDerivedBeforeThePointerIsFirstSeen()
    {
        using var d = new HeadlessDriver();
        var src = new Source();
        var old = Engine.Input.Source;
        Engine.Input.Source = src;
        try
        {
            d.Frame();
            src.Known = true;
            src.Position = new Vector2(600, 400);
            // From unknown to (600, 400): no delta. The next frame goes from there to (610, 395),
            // which gives (10, -5).
            d.Frame();
            Assert.Equal(Vector2.Zero, Engine.Input.MouseDelta);
            src.Position = new Vector2(610, 395);
            d.Frame();
            Assert.Equal(new Vector2(10, -5), Engine.Input.MouseDelta);
        }
        finally { Engine.Input.Source = old; }
    }
}
