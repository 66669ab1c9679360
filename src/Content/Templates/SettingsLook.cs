namespace Content.Templates;

/// <summary>
/// The parts of the settings records that are looks rather than numbers: the trajectory markers'
/// meshes and materials, the score board rows' growth curve, colours and despawn effect. The
/// settings files carry the numbers; these are filled in after the files are read.
/// </summary>
public static class SettingsLook
{
    /// <summary>
    /// The despawn burst of a score board row: an effect of its own, since the board scales the one
    /// instance of its effect and leaves it scaled.
    /// </summary>
    public const string ScoreboardDespawnEffect = "ScoreboardPoof";

    public static void Apply(TrajectoryMarkerSettings markers)
    {
        markers.markerMesh ??= Mesh.CreateSphere(0.5f, 10, 7);
        // Unlit: the markers stay bright white over the dark table and in a block's shadow alike.
        markers.markerMaterial ??= new Material(Shader.Find("Unlit/Transparent")) { Name = "TrajectoryMarker", Color = new Color(1f, 1f, 1f, markers.markerAlphaValue) };
        markers.specialMarkerMesh ??= Mesh.CreateSphere(0.5f, 14, 10);
        markers.specialMarkerMaterial ??= new Material(Shader.Find("Standard")) { Name = "TrajectoryMarkerSpecial", Color = Color.FromHex("#FFD84A") };
    }

    public static void Apply(ScoreboardSettings board, EffectTemplates effects)
    {
        // A row pops: it overshoots a little past full size and settles back.
        if (board.blockScalingCurve.Length == 0)
            board.blockScalingCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.5f), new Keyframe(0.65f, 1.12f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
        board.despawnEffect ??= effects.Get(ScoreboardDespawnEffect);
        // Row colours: pigs, blocks, birds, golden egg; light at the top, deeper at the bottom.
        if (board.blockScoreColorTop.Length == 0)
            board.blockScoreColorTop = new[] { Color.FromHex("#C9F59A"), Color.FromHex("#FFE2A8"), Color.FromHex("#FFB3A8"), Color.FromHex("#FFF1A0") };
        if (board.blockScoreColorBottom.Length == 0)
            board.blockScoreColorBottom = new[] { Color.FromHex("#5FB82E"), Color.FromHex("#D0822E"), Color.FromHex("#D8362B"), Color.FromHex("#E5A910") };
    }
}
