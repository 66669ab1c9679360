using System.Globalization;

/// <summary>Small helpers shared by the phone application and the gameplay core.</summary>
public static partial class DremmAux
{
    /// <summary>The score with group separators in the invariant form ("N0"): 1234567 is "1,234,567".</summary>
    public static string ScoreString(int score) => score.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The table index of a block kind: kinds numbered from 1000 up are folded back onto the low
    /// indices (the golden egg, 1000, shares row 0).
    /// </summary>
    public static int PatchBlockTypeIndex(BlockType originalBlockType) => PatchBlockTypeIndex((int)originalBlockType);

    public static int PatchBlockTypeIndex(int originalBlockType) =>
        originalBlockType >= 1000 ? originalBlockType - 1000 : originalBlockType;
}
