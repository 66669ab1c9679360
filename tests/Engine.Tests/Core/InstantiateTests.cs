/*
 * Checks how a template is copied into live objects and how scenes are loaded, replaced and
 * unloaded. Both test classes hold a HeadlessDriver, and since xUnit builds a new class instance
 * for each test case, each case gets its own driver, disposed at the end. Engine time moves only
 * when a test calls Frame or Frames, so whatever is asserted without such a call must have
 * happened inside the engine call itself. The copying tests build a template around Block,
 * instantiate it and compare copy with source; the scene tests register a builder by name and load
 * it through SceneManager.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public class InstantiateTests : IDisposable
{
    readonly HeadlessDriver driver = new();
    public void Dispose() => driver.Dispose();

    [Serializable]
    public class Tuning
    {
        public float mass = 1f;
        public Transform? pivot;
    }

    /// <summary>
    /// Holds one field for each way a value can travel into a copy: a single reference, an array, a
    /// list, a nested record, a private serialized field and a private plain one. A new rule for
    /// copying needs a field here and an assertion in the first test.
    /// </summary>
    public class Block : Behavior
    {
        public Transform? child;          // inside the template: remapped
        public SceneObject? outside;      // outside the template: shared
        public Block? self;               // the component itself: remapped
        public Transform[] parts = Array.Empty<Transform>();
        public List<Block> blocks = new();
        public Tuning tuning = new();     // a record: copied by value
        [SerializeField] int health = 10;
        int runtimeOnly = 5;               // not carried: starts as the constructor leaves it
        /// <summary>
        /// Written only by Awake, so it shows whether references were already remapped when Awake
        /// ran, not merely by the time the test looks.
        /// </summary>
        public bool awokeWithChild;

        public int Health { get => health; set => health = value; }
        public int RuntimeOnly { get => runtimeOnly; set => runtimeOnly = value; }

        /// <summary>
        /// The null check matters because the second test adds a Block with no child set.
        /// </summary>
        public override void Awake() => awokeWithChild = child != null && child.SceneObject.Name == "Child";
    }

    /// <summary>
    /// Fills each field of one Block, copies it under a positioned parent and checks each field by
    /// identity or by value.
    /// </summary>
    [Fact]
    public void ReferencesInsideTheTemplateAreRemappedOutsideOnesShared()
    {
        var outside = new SceneObject("Outside");
        var template = SceneObject.CreateTemplate("Block");
        var child = new SceneObject("Child", template.Transform);
        child.Transform.LocalPosition = new Vector3(0, 2, 0);
        var b = template.AddComponent<Block>();
        b.child = child.Transform;
        b.outside = outside;
        b.self = b;
        // One element inside the template and one outside, so remapping has to be decided per
        // element; the array itself must still be a new one.
        b.parts = new[] { child.Transform, outside.Transform };
        b.blocks.Add(b);
        b.tuning.mass = 3f;
        b.tuning.pivot = child.Transform;
        b.Health = 42;
        // Differs from the initial 5, so the later check for 5 proves the value was not carried
        // over.
        b.RuntimeOnly = 99;

        var parent = new SceneObject("Level");
        parent.Transform.Position = new Vector3(10, 0, 0);
        // Passing a component copies the whole object it sits on and returns the matching
        // component of the copy.
        var copy = EngineObject.Instantiate(b, parent.Transform);

        var copyChild = copy.Transform.Find("Child")!;
        Assert.NotSame(child.Transform, copyChild);
        Assert.Same(copyChild, copy.child);
        Assert.Same(outside, copy.outside);
        Assert.Same(copy, copy.self);
        Assert.Equal(new[] { copyChild, outside.Transform }, copy.parts);
        Assert.NotSame(b.parts, copy.parts);
        Assert.Same(copy, Assert.Single(copy.blocks));
        Assert.NotSame(b.tuning, copy.tuning);
        Assert.Equal(3f, copy.tuning.mass);
        Assert.Same(copyChild, copy.tuning.pivot);
        Assert.Equal(42, copy.Health);
        Assert.Equal(5, copy.RuntimeOnly);
        // Awake ran at once, with references already in place.
        Assert.True(copy.awokeWithChild);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The copy keeps its local pose under the parent: 10 on x from the parent plus the child's
        // own 2 on y.
        Assert.Equal(new Vector3(10, 2, 0), copyChild.Position);
        Assert.True(copy.SceneObject.ActiveInHierarchy);
        // The template's own Block has its child set too, so false here means its Awake did not
        // run.
        Assert.False(b.awokeWithChild);
    }

    /// <summary>
    /// Each call reads the template as it stands then: the first copy gets the initial 10, the
    /// second the 7 set in between, and the first is not changed afterwards.
    /// </summary>
    [Fact]
    public void TemplateChangedBeforeCopyingIsWhatCopiesGet()
    {
        var template = SceneObject.CreateTemplate("T");
        var b = template.AddComponent<Block>();
        var first = EngineObject.Instantiate(b);
        b.Health = 7;
        var second = EngineObject.Instantiate(b);
        Assert.Equal(10, first.Health);
        Assert.Equal(7, second.Health);
    }

    [Fact]
    public void InactiveChildStaysInactiveAndWorldPoseOverloadPlacesTheCopy()
    {
        var template = SceneObject.CreateTemplate("T");
        var child = new SceneObject("Off", template.Transform);
        child.SetActive(false);
        // A yaw of 90 degrees turns forward onto right, which the last assertion relies on.
        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), MathX.Euler(0, 90, 0));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        // Transform.Find still reaches the inactive child, so its own flag can be read.
        Assert.False(copy.Transform.Find("Off")!.SceneObject.ActiveSelf);
        Assert.True(MathX.ApproxEqual(MathX.Right, copy.Transform.Forward));
    }
}

public class SceneTests : IDisposable
{
    readonly HeadlessDriver driver = new();
    public void Dispose() => driver.Dispose();

    [Fact]
    public void AdditiveAsyncLoadCompletesAfterItsFramesAndHoldsAtNinetyPercent()
    {
        // Three frames of loading against the five driven below, so the load is held by
        // AllowSceneActivation and not by missing frames.
        SceneManager.Register("World", s => new SceneObject("Island"), frames: 3);
        var loaded = new List<string>();
        SceneManager.SceneLoaded += (s, _) => loaded.Add(s.Name);
        var main = SceneManager.ActiveScene;

        var op = SceneManager.LoadSceneAsync("World", LoadSceneMode.Additive)!;
        op.AllowSceneActivation = false;
        driver.Frames(5);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress, 3);
        // The builder's object can't be found while activation is held back.
        Assert.Null(SceneObject.Find("Island"));

        op.AllowSceneActivation = true;
        // One frame after the release is enough, because the loading frames have already been
        // spent.
        driver.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "World" }, loaded);
        // An additive load leaves the active scene as it was, yet the new object belongs to the
        // loaded scene.
        Assert.Same(main, SceneManager.ActiveScene);
        Assert.Equal("World", SceneObject.Find("Island")!.Scene.Name);
    }

    /// <summary>
    /// Counts the driven frames until the operation reports done; a builder registered with 4 must
    /// take exactly 4.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void AsyncLoadTakesTheBuildersFrameCount(int frames)
    {
        SceneManager.Register("S", _ => { }, frames);
        var op = SceneManager.LoadSceneAsync("S", LoadSceneMode.Additive)!;
        int n = 0;
        while (!op.IsDone) { driver.Frame(); n++; }
        Assert.Equal(frames, n);
    }

    [Fact]
    public void SingleLoadKeepsPersistentObjectsAndDestroysTheRest()
    {
        SceneManager.Register("A", _ => new SceneObject("fromA"));
        SceneManager.Register("B", _ => new SceneObject("fromB"));
        SceneManager.LoadScene("A");
        var rig = new SceneObject("Rig");
        EngineObject.DontDestroyOnLoad(rig);
        // Taken before the second load, since afterwards the object can only be judged through a
        // reference already held. No frame is driven, so LoadScene does its work before it
        // returns.
        var a = SceneObject.Find("fromA")!;
        SceneManager.LoadScene("B");
        Assert.False(a.IsAlive);
        Assert.True(rig.IsAlive);
        Assert.NotNull(SceneObject.Find("Rig"));
        Assert.Equal("B", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void UnloadDestroysTheScenesObjects()
    {
        SceneManager.Register("W", _ => new SceneObject("inW"));
        SceneManager.LoadSceneAsync("W", LoadSceneMode.Additive);
        // No frame count was registered, and one frame completes such a load.
        driver.Frame();
        var o = SceneObject.Find("inW")!;
        var op = SceneManager.UnloadSceneAsync("W")!;
        driver.Frame();
        Assert.True(op.IsDone);
        Assert.False(o.IsAlive);
        Assert.Null(SceneManager.GetSceneByName("W"));
    }
}
