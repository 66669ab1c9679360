using static Content.Phone.PanelKit;

namespace Content.Phone;

/// <summary>
/// The slingshot in front of the phone: a wooden fork, a rubber band from its tips through a leather
/// pouch that holds the loaded bird, and the impact marker. The aim handlers scrub the band's
/// animation with the pull: the pouch (the bird's seat) moves back and the band stretches after it;
/// on release they scrub it back to 0, so the band snaps home.
/// </summary>
public static class SlingshotModel
{
    /// <summary>How far back the pouch sits at the end of the band's clip (the handlers reach 0.4 of it at full pull).</summary>
    public const float PullDepth = 3.5f;

    /// <summary>The handle's length from the fork down.</summary>
    const float HandleLength = 5.5f;

    public static TavolinComponentSlingshot Build()
    {
        var o = new SceneObject("Slingshot");
        var slingshot = o.AddComponent<TavolinComponentSlingshot>();
        var wood = Mat(Color.FromHex("#9A6230"), "Slingshot wood");
        var woodDark = Mat(Color.FromHex("#6E4220"), "Slingshot wood dark");
        var leather = Mat(Color.FromHex("#4A2A14"), "Slingshot pouch");
        var frame = new SceneObject("Frame", o.Transform);
        frame.Transform.LocalPosition = new Vector3(0f, -0.85f, 0.25f);
        // The phone holds the slingshot: its handle runs on past the foot of the view, where the hand
        // would be, so the fork never shows a loose end standing in the room (also with the band pulled
        // and the fork tipped up to aim).
        Piece("Handle", frame.Transform, new Vector3(0.26f, HandleLength, 0.26f), new Vector3(0f, 0.5f - HandleLength * 0.5f, 0f), 0f, wood);
        Piece("Grip", frame.Transform, new Vector3(0.3f, 1.6f, 0.3f), new Vector3(0f, 0.5f - HandleLength + 1.2f, 0f), 0f, woodDark);
        Piece("Crotch", frame.Transform, new Vector3(0.5f, 0.22f, 0.26f), new Vector3(0f, 0.6f, 0f), 0f, wood);
        var left = Piece("ProngL", frame.Transform, new Vector3(0.2f, 0.95f, 0.22f), new Vector3(-0.33f, 1.05f, 0f), 24f, wood);
        var right = Piece("ProngR", frame.Transform, new Vector3(0.2f, 0.95f, 0.22f), new Vector3(0.33f, 1.05f, 0f), -24f, wood);
        var tipL = new SceneObject("TipL", left.Transform);
        tipL.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);
        var tipR = new SceneObject("TipR", right.Transform);
        tipR.Transform.LocalPosition = new Vector3(0f, 0.45f, 0f);

        // The seat of the bird between the tips; the band's clip pulls it back.
        var seat = new SceneObject("ProjectileLocation", o.Transform);
        seat.Transform.LocalPosition = new Vector3(0f, 0.5f, 0.1f);
        // The phone looks over the bird's head: seated facing the phone, the bird shows the player its
        // face as the birds waiting on the table do (it leaves the seat facing along the slingshot).
        // Turned round, the seat has the pouch (behind the bird, toward the phone) on its +z and the
        // pouch's end at the left prong on its +x.
        seat.Transform.LocalRotation = MathX.Euler(0f, 180f, 0f);
        slingshot.projectileLocation = seat.Transform;
        var pouch = PanelKit.Box("Pouch", seat.Transform, new Vector3(0.7f, 0.4f, 0.12f), new Vector3(0f, -0.05f, 0.42f), leather);
        pouch.GetComponent<MeshRenderer>()!.ReceiveShadows = false;
        var pouchL = new SceneObject("PouchL", pouch.Transform);
        pouchL.Transform.LocalPosition = new Vector3(0.35f, 0f, 0f);
        var pouchR = new SceneObject("PouchR", pouch.Transform);
        pouchR.Transform.LocalPosition = new Vector3(-0.35f, 0f, 0f);

        var band = new SceneObject("Band", o.Transform);
        var line = band.AddComponent<LineRenderer>();
        line.SharedMaterial = new Material(Shader.Find("Custom/Line")) { Name = "Slingshot band", Color = Color.White };
        line.StartColor = line.EndColor = Color.FromHex("#3A1E0E");
        line.StartWidth = line.EndWidth = 0.09f;
        line.UseWorldSpace = true;
        line.ShadowCastingMode = ShadowCastingMode.Off;
        var updater = band.AddComponent<LineRendererUpdater>();
        updater.lineRenderer = line;
        updater.transforms = new[] { tipL.Transform, pouchL.Transform, pouchR.Transform, tipR.Transform };

        var clip = new AnimationClip("Stretch") { Length = 1f };
        clip.SetCurve("ProjectileLocation", AnimatedProperty.LocalPositionZ, new AnimationCurve(new Keyframe(0f, 0.1f), new Keyframe(1f, 0.1f - PullDepth)));
        clip.SetCurve("ProjectileLocation", AnimatedProperty.LocalPositionY, new AnimationCurve(new Keyframe(0f, 0.5f), new Keyframe(1f, 0.25f)));
        var animator = o.AddComponent<Animator>();
        // The handlers scrub the state that plays (the band's stretch) and set "Tension" on a pull and
        // "Release" on a launch; the stretch is all the band shows, so those triggers lead nowhere.
        var controller = ScrubController("Slingshot band", "Stretch", clip);
        controller.AddParameter("Tension", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Release", AnimatorControllerParameterType.Trigger);
        animator.Controller = controller;
        slingshot.anim = animator;

        slingshot.impactPoint = ImpactMarker();
        o.SetActive(false);
        return slingshot;
    }

    static SceneObject Piece(string name, Transform parent, Vector3 size, Vector3 at, float roll, Material m)
    {
        // The slingshot is held at the phone, far above the table: a shadow of it there would float.
        // Nor does it take the level's shadows: the sun's shadow view would stretch from the table up to
        // the phone to cover it, and the loaded bird's shadow would then show on the table under it.
        var p = PanelKit.Box(name, parent, size, at, m);
        p.Transform.LocalRotation = MathX.Euler(0f, 0f, roll);
        p.GetComponent<MeshRenderer>()!.ReceiveShadows = false;
        return p;
    }

    /// <summary>Where the bird will land: a flat bright ring with a dot, lying on what it hits.</summary>
    static SceneObject ImpactMarker()
    {
        var o = new SceneObject("ImpactPoint");
        var m = new Material(Shader.Find("Unlit/Transparent")) { Name = "Impact marker", Color = new Color(1f, 0.95f, 0.3f, 0.9f) };
        var ring = PanelKit.Box("Ring", o.Transform, new Vector3(1.2f, 0.05f, 1.2f), Vector3.Zero, m);
        ring.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        o.SetActive(false);
        return o;
    }
}
