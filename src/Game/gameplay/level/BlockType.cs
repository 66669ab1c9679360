/// <summary>The kind of a level block; Red, Yellow, Blue and Black are the four bird kinds.</summary>
public enum BlockType
{
    Invalid = 0,
    Ice = 1,
    Wood = 2,
    Rock = 3,
    Pig = 4,
    Tnt = 5,
    Fan = 6,
    Balloon = 7,
    Red = 8,
    Yellow = 9,
    Blue = 10,
    Black = 11,
    Water = 12,
    TeleportationPoint = 13,
    BossPig = 14,
    RockSphere = 15,
    Ground = 16,
    AlchemyBomb = 17,
    GoldenEgg = 1000,
}

/// <summary>
/// Block kinds as table indices. A contact between a striking kind K and a struck kind S is the
/// impact type index(K) + index(S) × <see cref="blockTypeCount"/>, where the index of a kind is
/// <see cref="DremmAux.PatchBlockTypeIndex(BlockType)"/> of it.
/// </summary>
public static class BlockTypeHelper
{
    /// <summary>Every kind in ascending order (the golden egg last).</summary>
    public static readonly BlockType[] blockTypeArray = TavolinAux.EnumToArray<BlockType>();

    /// <summary>The number of kinds, and of rows in every table indexed by kind.</summary>
    public static readonly int blockTypeCount = blockTypeArray.Length;

    /// <summary>The impact type of kind <paramref name="striking"/> hitting kind <paramref name="struck"/>.</summary>
    public static int ImpactType(BlockType striking, BlockType struck) =>
        DremmAux.PatchBlockTypeIndex(striking) + DremmAux.PatchBlockTypeIndex(struck) * blockTypeCount;
}
