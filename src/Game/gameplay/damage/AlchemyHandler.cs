/*
 * Changes a block's material in place: AlchemiseBlock copies shared assets from one of the
 * reference blocks held by the block's AlchemyComponent, then rescales mass and health to match.
 * ResetBlock takes the same path towards the component's originalBlockType and afterwards fills
 * the health. DamageHandler calls AlchemiseBlock during its damage step for the blocks within
 * reach of an alchemy explosion. The handler keeps no state between calls; whether a block is
 * changed is recorded on its own component.
 */
using System.Globalization;

/// <summary>Turns blocks into another material, keeping how damaged they were, and undoes it.</summary>
public class AlchemyHandler
{
    public LevelBlockHelper levelBlockHelper;

    public AlchemyHandler(LevelBlockHelper levelBlockHelper)
    {
        this.levelBlockHelper = levelBlockHelper;
    }

    /// <summary>
    /// The block takes the look, kind, physics material and density of the reference template of
    /// <paramref name="targetBlockType"/> (Ice, Wood or Rock), and keeps its health ratio.
    /// </summary>
    public void AlchemiseBlock(TavolinComponentLevelBlock block, BlockType targetBlockType)
    {
        var alchemy = block.optionalAlchemyComponent;
        if (alchemy == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Trying to alchemise block {0} but it has no AlchemyComponent", block.Name));
            return;
        }
        var r = targetBlockType switch
        {
            BlockType.Rock => alchemy.rockReferenceBlock,
            BlockType.Wood => alchemy.woodReferenceBlock,
            BlockType.Ice => alchemy.iceReferenceBlock,
            _ => null,
        };
        // A kind other than the three leaves the block untouched without a message; the error is
        // only for a supported kind whose reference is not set.
        if (r == null)
        {
            if (targetBlockType is BlockType.Rock or BlockType.Wood or BlockType.Ice)
                TavolinDebug.Error(string.Format(CultureInfo.InvariantCulture,
                    "[AlchemyHandler::AlchemiseBlock] block {0} has no {1} reference block", block.Name, targetBlockType));
            return;
        }

        var dc = block.optionalDamageComponent;
        var rdc = r.optionalDamageComponent;
        // A template without these parts is reported and the part is left as it is.
        if (dc?.meshFilter != null && rdc?.meshFilter != null) dc.meshFilter.SharedMesh = rdc.meshFilter.SharedMesh;
        else ReportMissing(block, r, "damage component with a mesh filter");
        if (block.optionalRendererComponent != null && r.optionalRendererComponent != null)
            block.optionalRendererComponent.SharedMaterial = r.optionalRendererComponent.SharedMaterial;
        else ReportMissing(block, r, "renderer");
        if (block.col != null && r.col != null) block.col.SharedMaterial = r.col.SharedMaterial;
        block.blockTypeData = r.blockTypeData;
        if (dc != null && rdc != null)
        {
            dc.optionalHalfBrokenMesh = rdc.optionalHalfBrokenMesh;
            dc.optionalBrokenMesh = rdc.optionalBrokenMesh;
        }

        // Mass comes from the reference's material but this block's own volume, so two blocks of
        // different size turned into the same material keep different weights.
        if (block.hasRigidbody)
            block.optionalRigidbody!.Mass = levelBlockHelper.CalcMass(r, levelBlockHelper.CalcVolume(block));

        if (dc != null)
        {
            float newMax = levelBlockHelper.CalcHealth(r);
            // Keeps the ratio: 30 of 60 with a new maximum of 200 becomes 100 of 200. A maximum of
            // zero has no ratio to keep, so the block gets full health instead of a division by
            // zero.
            dc.health = dc.maxHealth > 0f ? dc.health / dc.maxHealth * newMax : newMax;
            dc.maxHealth = newMax;
        }
        alchemy.hasBeenAlchemised = true;
    }

    /// <summary>Gives the block its template's material back, with full health.</summary>
    public void ResetBlock(TavolinComponentLevelBlock block)
    {
        var alchemy = block.optionalAlchemyComponent;
        if (alchemy == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Trying to reset alchemy of block {0} but it has no AlchemyComponent", block.Name));
            return;
        }
        // AlchemiseBlock carries the old health ratio over and sets hasBeenAlchemised, so filling
        // the health and clearing the flag must both come after this call.
        AlchemiseBlock(block, alchemy.originalBlockType);
        if (block.optionalDamageComponent != null) block.optionalDamageComponent.health = block.optionalDamageComponent.maxHealth;
        alchemy.hasBeenAlchemised = false;
    }

    static void ReportMissing(TavolinComponentLevelBlock block, TavolinComponentLevelBlock reference, string part) =>
        TavolinDebug.Error(string.Format(CultureInfo.InvariantCulture,
            "[AlchemyHandler::AlchemiseBlock] block {0} or its reference {1} has no {2}; that part is left unchanged", block.Name, reference.Name, part));
}
