/*
 * Tests the three singleton flavours and the Find and validation helpers against small object
 * trees. The singleton bases differ in who wins: with SingleInstanceBehavior a later component
 * takes over, with SingletonBehavior the first stays and a second removes itself, and a plain
 * Singleton is built on first use. Their instances are static, so tests reset the counters and
 * instances they rely on. The Find tests share one tree, built in the constructor, and check both
 * what is found and that a failed lookup throws.
 */
using Engine;
using QMCommon;

namespace Game.Tests.QMCommonTests;

public sealed class OneFrontEnd : SingleInstanceBehavior<OneFrontEnd> { }

/// <summary>
/// Counts the instances that survive Awake, so tests can tell a rejected duplicate from a real one.
/// </summary>
public sealed class OneService : SingletonBehavior<OneService>
{
    public static int Awakened;
    public override void Awake()
    {
        base.Awake();
        // The base Awake destroys a duplicate component, so it has to run first; afterwards
        // IsAlive is false for a duplicate and it is not counted.
        if (IsAlive) Awakened++;
    }
}

public sealed class PlainService : Singleton<PlainService>
{
    public static int Made;
    /// <summary>
    /// The constructor call is the event under test, as it shows how often Instance really builds
    /// an object.
    /// </summary>
    public PlainService() => Made++;
}

public sealed class Marker : Component { }

public class SingletonTests : QMCommonTestBase
{
    [Fact]
    public void ALaterSingleInstanceReplacesAndAStaleOneLeavesItRegistered()
    {
        using var d = new HeadlessDriver();
        var first = new SceneObject("a").AddComponent<OneFrontEnd>();
        Assert.Same(first, OneFrontEnd.Instance);
        var second = new SceneObject("b").AddComponent<OneFrontEnd>();
        Assert.Same(second, OneFrontEnd.GetInstance());

        // The replaced component is destroyed after its successor registered. Its clean-up may
        // clear the registration only if it still points to itself; otherwise second would be lost
        // here.
        EngineObject.Destroy(first.SceneObject);
        d.Frame();
        Assert.Same(second, OneFrontEnd.Instance);

        EngineObject.Destroy(second);
        // Gone from the moment it is destroyed, not only once it is freed.
        Assert.Null(OneFrontEnd.Instance);
        // The frame lets the pending destruction finish, and the instance must still read as null
        // after it.
        d.Frame();
        Assert.Null(OneFrontEnd.Instance);
    }

    [Fact]
    public void ASecondSingletonRemovesItselfAndInstanceRecreatesOne()
    {
        // The counter is static and has to start from zero whatever ran earlier.
        OneService.Awakened = 0;
        using var d = new HeadlessDriver();
        var survivor = new SceneObject("s1").AddComponent<OneService>();
        var extraObject = new SceneObject("s2");
        var extra = extraObject.AddComponent<OneService>();
        // Only the duplicate component goes; the object it was added to stays alive, since it may
        // carry other components.
        Assert.False(extra.IsAlive);
        Assert.True(extraObject.IsAlive);
        Assert.Same(survivor, OneService.Instance);
        Assert.Equal(1, OneService.Awakened);

        EngineObject.Destroy(survivor.SceneObject);
        d.Frame();
        // GetInstance only reports what exists, while Instance below creates a new object, named
        // after the type, when there is none. That creation brings the count of survivors to 2.
        Assert.Null(OneService.GetInstance());
        var made = OneService.Instance;
        Assert.Equal("OneService", made.SceneObject.Name);
        Assert.Same(made, OneService.Instance);
        Assert.Equal(2, OneService.Awakened);
    }

    [Fact]
    public void APlainSingletonIsMadeOnceOnFirstUse()
    {
        // The instance is held statically, so it is cleared before the test to force a fresh build
        // and again at the end to leave nothing behind.
        PlainService.SetInstanceForTests(null);
        PlainService.Made = 0;
        Assert.Null(PlainService.GetInstance());
        var a = PlainService.Instance;
        Assert.Same(a, PlainService.Instance);
        Assert.Equal(1, PlainService.Made);
        PlainService.SetInstanceForTests(null);
    }
}

public class FindTests : QMCommonTestBase
{
    /// <summary>
    /// Field initializers run before the base constructor, so the driver exists before the base
    /// class sets up its state and before the tree is built.
    /// </summary>
    readonly HeadlessDriver d = new();
    readonly SceneObject root, a, b, hidden;

    /// <summary>
    /// Builds root with the children a and hidden, and b below a. Only b carries a Marker and
    /// hidden is inactive, which gives the tests a nested path and an inactive branch.
    /// </summary>
    public FindTests()
    {
        root = new SceneObject("root");
        a = new SceneObject("a", root.Transform);
        b = new SceneObject("b", a.Transform);
        hidden = new SceneObject("hidden", root.Transform);
        hidden.SetActive(false);
        b.AddComponent<Marker>();
    }

    public override void Dispose()
    {
        // The driver goes first, while the log and the preference store of the base class are
        // still in place.
        d.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Assert.Throws accepts just this exact exception type. The message is the same fixed text for
    /// each failed lookup, trailing space included.
    /// </summary>
    static void Fails(Action lookup)
    {
        var e = Assert.Throws<InvalidOperationException>(lookup);
        Assert.Equal("FIND ERROR! ", e.Message);
    }

    /// <summary>
    /// A path is split at slashes and each part must name a direct child of the one before. So
    /// "a/b" works from root but "b" alone fails, because b is a grandchild. Inactive children are
    /// found too. An empty path, a missing step or a missing component throws.
    /// </summary>
    [Fact]
    public void PathsGoStepByStepThroughDirectChildren()
    {
        Assert.Same(b, Find.ChildByName(root.Transform, "a/b"));
        Assert.Same(b, Find.ChildByName(this, root, "a/b"));
        Assert.Same(b.Transform, Find.ChildTransformByName(root.Transform, "a/b"));
        Assert.Same(b.Transform, Find.ChildTransformByName(this, root.Transform, "a/b"));
        Assert.Same(hidden, Find.ChildByName(root.Transform, "hidden"));
        Assert.NotNull(Find.ComponentOnChild<Marker>(root.Transform, "a/b"));
        Assert.NotNull(Find.ComponentOnChild<Marker>(this, root, "a/b"));

        Fails(() => Find.ChildByName(root.Transform, "b"));
        Fails(() => Find.ChildByName(this, root, "a/x"));
        Fails(() => Find.ChildTransformByName(root.Transform, ""));
        Fails(() => Find.ComponentOnChild<Marker>(root.Transform, "a"));
        Fails(() => Find.ComponentOnChild<Marker>(this, root, "nope"));
    }

    [Fact]
    public void ComponentsOnOneObject()
    {
        var m = b.GetComponent<Marker>()!;
        Assert.Same(m, Find.ComponentOnGameObject<Marker>(m));
        Assert.Same(m, Find.ComponentOnGameObject<Marker>(b));
        Assert.Same(m, Find.ComponentOnGameObject<Marker>(this, b));
        Fails(() => Find.ComponentOnGameObject<Marker>(a));
        // ComponentOrNull is the lookup that reports absence as null where ComponentOnGameObject
        // throws.
        Assert.Null(Find.ComponentOrNull<Marker>(a));
        // The first call adds a Marker and the second must find that one, so a ends up with
        // exactly one.
        var made = Find.ComponentOrCreate<Marker>(a);
        Assert.Same(made, Find.ComponentOrCreate<Marker>(a));
        Assert.Single(a.GetComponents<Marker>());
    }

    /// <summary>
    /// The search covers the whole subtree but skips inactive objects. With the second Marker on
    /// the inactive object b's is still unique; activating it makes two matches, which is an error,
    /// and so is no match at all.
    /// </summary>
    [Fact]
    public void ComponentInChildrenMustBeTheOnlyActiveOne()
    {
        Assert.Same(b.GetComponent<Marker>(), Find.ComponentInChildren<Marker>(root.Transform));
        hidden.AddComponent<Marker>();
        Assert.Same(b.GetComponent<Marker>(), Find.ComponentInChildren<Marker>(this, root));
        hidden.SetActive(true);
        Fails(() => Find.ComponentInChildren<Marker>(root.Transform));
        Fails(() => Find.ComponentInChildren<LocaleFonts>(this, root));
    }

    [Fact]
    public void DisableIfNullSwitchesTheComponentOff()
    {
        var c = root.AddComponent<OneFrontEnd>();
        // The result says whether the component was disabled, so a caller can return early. A
        // present value must leave it enabled.
        Assert.False(ComponentValidation.DisableIfNull(c, root, "target"));
        Assert.True(c.Enabled);
        Assert.True(ComponentValidation.DisableIfNull(c, null, "target"));
        Assert.False(c.Enabled);
        Assert.True(HasLog("Attribute \"target\" on \"root\" is null - disabling component"));

        var gone = new SceneObject("gone");
        // A destroyed object counts as null even before a frame has freed it, although the C#
        // reference itself is not null.
        EngineObject.Destroy(gone);
        c.Enabled = true;
        Assert.True(ComponentValidation.DisableIfNull(c, gone, "other"));
        // Here the test requires just that the call returns without throwing.
        ComponentValidation.FailIfNull(c, null, "x");
    }

    [Fact]
    public void DontDestroyOnLoadKeepsItsObject()
    {
        SceneManager.Register("Next", _ => { });
        var kept = new SceneObject("kept");
        kept.AddComponent<QMCommon.DontDestroyOnLoad>();
        var dropped = new SceneObject("dropped");
        // A non-additive load drops the old scene's objects. Both objects belong to it, so the
        // component is the one difference between them.
        SceneManager.LoadScene("Next");
        d.Frame();
        Assert.True(kept.IsAlive);
        Assert.False(dropped.IsAlive);
    }
}
