/*
 * Checks how CommandBufferUtility keeps the command buffers of a camera in order for each camera
 * event. Setup puts the camera and the utility on one object; the tests add and remove buffers
 * through the utility or directly on the camera and read the result from the camera. The utility
 * puts a numbered prefix on the names and finds buffers by name, so a name is part of the state
 * under test. Buffers attached directly are adopted at the next call for their event.
 */
using Engine;

namespace Game.Tests.AR;

public class CommandBufferUtilityTests
{
    /// <summary>
    /// The caller owns the returned driver and must dispose it.
    /// </summary>
    static (HeadlessDriver d, Camera camera, CommandBufferUtility utility) Setup()
    {
        var d = new HeadlessDriver();
        var go = new SceneObject("cam");
        var camera = go.AddComponent<Camera>();
        return (d, camera, go.AddComponent<CommandBufferUtility>());
    }

    [Fact]
    public void BuffersRunInAscendingOrderAfterTheCamerasOwnWhateverTheOrderOfRequests()
    {
        var (d, camera, utility) = Setup();
        using var _ = d;
        var feed = new CommandBuffer("feed");
        camera.AddCommandBuffer(CameraEvent.BeforeForwardOpaque, feed);   // attached directly by the framework
        var late = new CommandBuffer("late");
        var grab = new CommandBuffer("grab");
        // Order 5 is requested before order 1, so the expected sequence can only come from sorting
        // and not from the order of the calls.
        utility.Add(late, CameraEvent.BeforeForwardOpaque, 5);
        utility.Add(grab, CameraEvent.BeforeForwardOpaque, 1);
        Assert.Equal(new[] { feed, grab, late }, camera.GetCommandBuffers(CameraEvent.BeforeForwardOpaque));
        // The feed was never passed to the utility; its new prefix shows that Add adopted it from
        // the camera.
        Assert.StartsWith("SortableCommandBuffer", feed.Name);
        Assert.EndsWith("-feed", feed.Name);
        Assert.Empty(camera.GetCommandBuffers(CameraEvent.AfterForwardOpaque));

        utility.Remove(grab, CameraEvent.BeforeForwardOpaque);
        Assert.Equal(new[] { feed, late }, camera.GetCommandBuffers(CameraEvent.BeforeForwardOpaque));
    }

    [Fact]
    public void NamesCarryAProcessWideRunningNumberAndTheSameBufferTwiceGivesTwoEntries()
    {
        var (d, camera, utility) = Setup();
        using var _ = d;
        var other = new SceneObject("other").AddComponent<Camera>().SceneObject.AddComponent<CommandBufferUtility>();
        var a = new CommandBuffer("a");
        var b = new CommandBuffer("b");
        utility.Add(a, CameraEvent.AfterEverything, 0);
        other.Add(b, CameraEvent.AfterEverything, 0);
        // Reads the digits between the prefix and the first hyphen, so "SortableCommandBuffer12-a"
        // gives 12. It works only after Add has renamed the buffer.
        int Number(CommandBuffer x) => int.Parse(x.Name["SortableCommandBuffer".Length..x.Name.IndexOf('-')]);
        // Only the difference is checked, since the counter is shared by both utilities and its
        // value depends on what ran earlier in the process.
        Assert.Equal(Number(a) + 1, Number(b));

        utility.Add(a, CameraEvent.AfterEverything, 2);
        Assert.Equal(new[] { a, a }, camera.GetCommandBuffers(CameraEvent.AfterEverything));
        // The second Add puts another prefix before the first. Both entries are the same object
        // and share this name, so the single Remove below takes both off.
        Assert.Matches("^SortableCommandBuffer[0-9]+-SortableCommandBuffer[0-9]+-a$", a.Name);
        utility.Remove(a, CameraEvent.AfterEverything);
        Assert.Empty(camera.GetCommandBuffers(CameraEvent.AfterEverything));
    }

    [Fact]
    public void RemovingAnUnknownBufferAdoptsButLeavesTheCameraAndADetachedBufferStaysDetached()
    {
        var (d, camera, utility) = Setup();
        using var _ = d;
        var foreign = new CommandBuffer("foreign");
        camera.AddCommandBuffer(CameraEvent.BeforeSkybox, foreign);
        // Nothing matches this name, yet the call still adopts and renames the foreign buffer and
        // leaves it attached.
        utility.Remove(new CommandBuffer("never"), CameraEvent.BeforeSkybox);
        Assert.Equal(new[] { foreign }, camera.GetCommandBuffers(CameraEvent.BeforeSkybox));
        Assert.StartsWith("SortableCommandBuffer", foreign.Name);

        // Its owner detaches it directly: the next re-attachment does not bring it back.
        var mine = new CommandBuffer("mine");
        utility.Add(mine, CameraEvent.BeforeSkybox, 1);
        camera.RemoveCommandBuffer(CameraEvent.BeforeSkybox, foreign);
        utility.Add(new CommandBuffer("more"), CameraEvent.BeforeSkybox, 2);
        Assert.DoesNotContain(foreign, camera.GetCommandBuffers(CameraEvent.BeforeSkybox));
        // Only the two buffers added through the utility remain.
        Assert.Equal(2, camera.GetCommandBuffers(CameraEvent.BeforeSkybox).Length);
    }

    [Fact]
    public void AGrabAttachedAndDetachedAgainAndAgainMakesNoGarbageAndIsStillFoundByName()
    {
        var (d, camera, utility) = Setup();
        using var _ = d;
        camera.AddCommandBuffer(CameraEvent.BeforeForwardOpaque, new CommandBuffer("feed"));
        var grab = new CommandBuffer("grab");
        void Cycle()
        {
            // Add prefixes whatever name it finds, so without this line the name would grow with
            // each cycle and every new string would allocate.
            grab.Name = "grab";
            utility.Add(grab, CameraEvent.BeforeForwardOpaque, 1);
            utility.Remove(grab, CameraEvent.BeforeForwardOpaque);
        }
        // These rounds let one-time work, such as compiling and first allocations, happen before
        // the count starts; the next 100 must allocate nothing on this thread.
        for (int i = 0; i < 3; i++) Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        grab.Name = "grab";
        utility.Add(grab, CameraEvent.BeforeForwardOpaque, 1);
        Assert.Matches("^SortableCommandBuffer[0-9]+-grab$", grab.Name);
        // Another buffer object carrying the same name takes it off, as the name is what counts.
        utility.Remove(new CommandBuffer(grab.Name), CameraEvent.BeforeForwardOpaque);
        // The one buffer left is the feed.
        Assert.Single(camera.GetCommandBuffers(CameraEvent.BeforeForwardOpaque));
    }
}
