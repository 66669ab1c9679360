/*
 * Tests RealWorldTexture, which copies the camera feed into a render texture on request. A request
 * attaches a command buffer to the tracked camera, the next frame fills the texture and calls the
 * waiting callbacks, and the buffer is then taken off again unless the grab is continuous. The
 * Grab helper builds an Android camera rig and the texture, and Attached tells from the camera's
 * buffers whether a copy is pending.
 */
using Content.Ar;
using Engine;
using QMCommon.AR;

namespace Game.Tests.AR;

public class RealWorldTextureTests
{
    sealed class Grab : IDisposable
    {
        public readonly ArWorld World = new(ARPlatformKind.Android);
        public readonly RealWorldTexture Texture;
        public readonly Camera Camera;
        public readonly CommandBuffer Feed;

        public Grab(bool autoStart = false)
        {
            var ar = new SceneObject("AR");
            // Inactive while the rig template is assigned, since the camera rig is needed as soon
            // as the object is switched on.
            ar.SetActive(false);
            ar.AddComponent<ARCamera>().androidRigTemplate = ArStackBuilder.BuildAndroidRig();
            ar.SetActive(true);
            Camera = ARCamera.GetInstance()!.GetARCamera()!;
            // The framework draws its feed through a buffer of its own.
            Feed = Camera.GetCommandBuffers(CameraEvent.BeforeForwardOpaque).Single();
            // Taken before the texture exists, when the feed's buffer is the only one on this
            // event; Single would throw otherwise.
            var template = ArStackBuilder.BuildVideoGrab();
            // Set on the template, so that the instance already has the value when it starts.
            template.GetComponent<RealWorldTexture>()!.autoStart = autoStart;
            Texture = EngineObject.Instantiate(template).GetComponent<RealWorldTexture>()!;
        }

        public CommandBuffer[] Buffers => Camera.GetCommandBuffers(CameraEvent.BeforeForwardOpaque);
        /// <summary>
        /// Matches the end of the name only, because the buffer carries a numbered prefix.
        /// </summary>
        public bool Attached => Buffers.Any(b => b.Name.EndsWith(RealWorldTexture.BufferName, StringComparison.Ordinal));

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void RequestsOfOneFrameShareOneGrabDeliveredInTheNextFrameAfterTheFeed()
    {
        using var g = new Grab();
        // Set-up takes these frames; a request made earlier would be held back and spoil the frame
        // count below.
        g.World.Frames(2);
        Assert.True(g.Texture.IsReady);
        Assert.False(g.Attached);
        var got = new List<(string who, RenderTexture tex, int frame)>();
        g.Texture.GrabNextFrame(t => got.Add(("a", t, Time.FrameCount)));
        g.Texture.GrabNextFrame(t => got.Add(("b", t, Time.FrameCount)));
        int asked = Time.FrameCount;
        Assert.True(g.Attached);
        // The camera is forced into a render texture just while a copy is attached, as the check
        // after delivery shows.
        Assert.True(g.Camera.ForceIntoRenderTexture);
        Assert.Same(g.Feed, g.Buffers[0]);   // the copy runs after the framework has drawn the feed

        g.World.Frame();
        Assert.Equal(new[] { "a", "b" }, got.Select(x => x.who));
        Assert.All(got, x => Assert.Same(g.Texture.GetTargetTexture(), x.tex));
        Assert.All(got, x => Assert.Equal(asked + 1, x.frame));
        Assert.False(g.Attached);
        Assert.False(g.Camera.ForceIntoRenderTexture);
        // Requests are one-shot: further frames must not call the callbacks again.
        g.World.Frames(3);
        Assert.Equal(2, got.Count);
    }

    [Fact]
    public void RepeatedGrabsKeepTheBuffersNameShortAndUnique()
    {
        using var g = new Grab();
        g.World.Frames(2);
        var names = new List<string>();
        for (int i = 0; i < 50; i++)
        {
            g.Texture.GrabNextFrame(_ => { });
            names.Add(g.Buffers.Single(b => b.Name.EndsWith(RealWorldTexture.BufferName, StringComparison.Ordinal)).Name);
            g.World.Frames(2);
            Assert.False(g.Attached);
        }
        // The pattern allows a single prefix, so a prefix added on top of the last one with each
        // grab would fail here.
        Assert.All(names, n => Assert.Matches("^SortableCommandBuffer[0-9]+-" + RealWorldTexture.BufferName + "$", n));
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void ACallbackAskingAgainIsServedOneFrameLaterAndAnEarlyRequestWaitsForTheSetUp()
    {
        using var g = new Grab();
        var frames = new List<int>();
        // Asks again from inside its own delivery, which must queue for the next frame and not be
        // lost or served at once; the count stops it after two.
        void Again(RenderTexture _)
        {
            frames.Add(Time.FrameCount);
            if (frames.Count < 2) g.Texture.GrabNextFrame(Again);
        }
        g.Texture.GrabNextFrame(Again);   // before the grab is set up
        Assert.False(g.Texture.IsReady);
        g.World.Frames(5);
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
        Assert.False(g.Attached);
    }

    [Fact]
    public void AContinuousGrabStaysOnThroughAOneShotDelivery()
    {
        using var g = new Grab(autoStart: true);
        g.World.Frames(2);
        // Even with autoStart the copy is not attached until the third frame.
        Assert.False(g.Attached);
        g.World.Frame();
        Assert.True(g.Attached);
        int delivered = 0;
        g.Texture.GrabNextFrame(_ => delivered++);
        g.World.Frames(2);
        Assert.Equal(1, delivered);
        // Delivering the one-shot request must not detach the buffer that the continuous grab
        // still needs, nor add a second one.
        Assert.True(g.Attached);
        Assert.True(g.Camera.ForceIntoRenderTexture);
        Assert.Single(g.Buffers, b => b.Name.EndsWith(RealWorldTexture.BufferName, StringComparison.Ordinal));
    }
}
