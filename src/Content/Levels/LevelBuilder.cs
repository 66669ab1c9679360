/*
 * Assembles the scene objects of one level from parsed LevelData. The first pass over the
 * placements creates a child object for each block and records the named ones in byId; the second
 * ties balloons to their targets, which may stand later in the list. The start point is resolved
 * last, since it needs the teleport proxy added in the first pass. Bad data ends the build with a
 * ContentException carrying the file and a member path such as "blocks[3].scale", and no level is
 * returned.
 */
namespace Content;

/// <summary>
/// Turns a level file into the level template the level factory spawns: a root with a
/// <see cref="TavolinComponentLevel"/> and one child per placement, carrying a
/// <see cref="LevelBlockProxy"/> at the placement's local pose and the per-instance proxies.
/// </summary>
public static class LevelBuilder
{
    public static TavolinComponentLevel Build(LevelData data, Templates.BlockTemplates templates)
    {
        var file = data.file;
        // "levels/beach/01.json" becomes the level object "Level beach 01".
        var name = file.StartsWith("levels/", StringComparison.Ordinal) ? file["levels/".Length..] : file;
        // The 5 is the length of ".json". A name without the prefix or the extension keeps that
        // part as it is.
        if (name.EndsWith(".json", StringComparison.Ordinal)) name = name[..^5];
        var root = SceneObject.CreateTemplate("Level " + name.Replace('/', ' '));
        var level = root.AddComponent<TavolinComponentLevel>();
        level.levelSettings = data.settings;
        // Holds only placements that have an id. Ordinal comparison makes ids case-sensitive for
        // attachments and the start point alike.
        var byId = new Dictionary<string, (LevelBlockProxy proxy, BlockPlacement placement)>(StringComparer.Ordinal);

        for (int i = 0; i < data.blocks.Count; i++)
        {
            var b = data.blocks[i];
            // ReadLevel adds blocks in file order, so this index is also the position in the
            // file's "blocks" array.
            string field = "blocks[" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
            if (!templates.TryGet(b.template, out var template))
                throw new ContentException(file, field + ".template", "no block template named '" + b.template + "'");
            // Must come before the scale check: NaN <= 0 is false, so a NaN scale would slip
            // through there.
            if (!IsFinite(b.position) || !IsFinite(b.rotation) || !IsFinite(b.scale))
                throw new ContentException(file, field, "pose is not finite");
            if (b.scale.X <= 0f || b.scale.Y <= 0f || b.scale.Z <= 0f)
                throw new ContentException(file, field + ".scale", "must be above 0 on every axis");
            // Each placement becomes one child of the root, in list order; the second pass relies
            // on this to find block i again. A block without an id is named after its template and
            // index, so template T at index 7 becomes "T_7".
            var o = new SceneObject(b.id.Length > 0 ? b.id : b.template + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), root.Transform);
            o.Transform.LocalPosition = b.position;
            o.Transform.LocalRotation = MathX.Euler(b.rotation.X, b.rotation.Y, b.rotation.Z);
            o.Transform.LocalScale = b.scale;
            var proxy = o.AddComponent<LevelBlockProxy>();
            proxy.levelBlockPrefab = template;
            // Placements without an id are not registered, so any number of them may exist.
            if (b.id.Length > 0 && !byId.TryAdd(b.id, (proxy, b)))
                throw new ContentException(file, field + ".id", "the id '" + b.id + "' is used twice");

            if (b.fan != null)
            {
                // Values for a part the template lacks are an error rather than ignored, so a
                // misplaced "fan" in a level file shows up at load.
                if (template.optionalFanComponent == null) throw new ContentException(file, field + ".fan", "'" + b.template + "' is not a fan");
                // Written as a negation so that NaN is rejected too; range <= 0 would let it pass.
                if (!(b.fan.range > 0f)) throw new ContentException(file, field + ".fan.range", "must be above 0");
                var f = o.AddComponent<LevelBlockProxyFan>();
                f.range = b.fan.range;
                f.outwardsForce = b.fan.outwardsForce;
                f.speed = b.fan.speed;
                f.speedVariationAmplitude = b.fan.speedVariationAmplitude;
                f.speedVariationFrequency = b.fan.speedVariationFrequency;
            }
            else if (template.optionalFanComponent != null)
            {
                o.AddComponent<LevelBlockProxyFan>(); // a fan without values blows with the defaults
            }
            // Entered when either the file gives values or the template is a balloon. Values
            // without a balloon template throw; a balloon template without values gets the
            // BalloonValues defaults, such as a buoyancy multiplier of 1.
            if (b.balloon != null || template.optionalBalloonComponent != null)
            {
                if (template.optionalBalloonComponent == null) throw new ContentException(file, field + ".balloon", "'" + b.template + "' is not a balloon");
                var v = b.balloon ?? new BalloonValues();
                var bp = o.AddComponent<LevelBlockProxyBalloon>();
                bp.speedVariationAmplitude = v.speedVariationAmplitude;
                bp.speedVariationFrequency = v.speedVariationFrequency;
                bp.buoyancyMultiplier = v.buoyancyMultiplier;
            }
            // Same scheme as for balloons. Every block with a teleport template gets the proxy,
            // even without values in the file, and the start point check below depends on that.
            if (b.teleport != null || template.optionalTeleportationComponent != null)
            {
                if (template.optionalTeleportationComponent == null) throw new ContentException(file, field + ".teleport", "'" + b.template + "' is not a teleport point");
                var v = b.teleport ?? new TeleportValues();
                var tp = o.AddComponent<LevelBlockProxyTeleportationPoint>();
                tp.useCustomPlacement = v.useCustomPlacement;
                tp.birdPlatformOffset = v.birdPlatformOffset;
                tp.birdPlatformRotation = v.birdPlatformRotation;
            }
        }

        // A separate pass, because attachTo may name a block further down the list, which byId
        // does not hold until the first pass is done.
        for (int i = 0; i < data.blocks.Count; i++)
        {
            var b = data.blocks[i];
            if (b.attachTo.Length == 0) continue;
            string field = "blocks[" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "].attachment.to";
            // The first pass has already thrown for any unknown template name, so this lookup
            // needs no check of its own.
            var template = templates.Get(b.template);
            if (template.optionalBalloonComponent == null) throw new ContentException(file, field, "only a balloon can be tied to a block");
            if (!byId.TryGetValue(b.attachTo, out var target)) throw new ContentException(file, field, "no block with the id '" + b.attachTo + "'");
            // The target is judged by its template, since the proxy carries no body of its own
            // here.
            if (!target.proxy.levelBlockPrefab.hasRigidbodyTemplate())
                throw new ContentException(file, field, "'" + b.attachTo + "' has no rigid body to tie to");
            if (target.proxy.levelBlockPrefab.optionalGoldenEggComponent != null)
                throw new ContentException(file, field, "a balloon cannot be tied to the golden egg (it is left out once collected)");
            // Child i belongs to block i only while the first pass adds exactly one child per
            // placement and nothing else to the root.
            var o = root.Transform.GetChild(i).SceneObject;
            var att = o.AddComponent<LevelBlockProxyAttachment>();
            att.connectedBlock = target.proxy;
            att.connectedAnchor = b.attachAnchor;
        }

        // An empty startPoint is allowed and leaves the setting as it was.
        if (data.startPoint.Length > 0)
        {
            if (!byId.TryGetValue(data.startPoint, out var start))
                throw new ContentException(file, "startPoint", "no block with the id '" + data.startPoint + "'");
            // A null proxy means the named block's template is no teleport point, as the first
            // pass gave one to all that are.
            var tp = start.proxy.GetComponent<LevelBlockProxyTeleportationPoint>();
            if (tp == null) throw new ContentException(file, "startPoint", "'" + data.startPoint + "' is not a teleport point");
            level.levelSettings.startPoint = tp;
        }
        return level;
    }

    static bool hasRigidbodyTemplate(this TavolinComponentLevelBlock t) => t.optionalRigidbody != null;

    /// <summary>
    /// One NaN or infinite axis is enough to fail the vector.
    /// </summary>
    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
