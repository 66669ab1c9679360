using BenchmarkDotNet.Attributes;
using Engine;

namespace Dremm.Bench;

/// <summary>
/// Writing and reading a save-sized record (nested record, parallel lists of 300 levels, fixed
/// flag arrays): saves happen after every level and must not cause a visible hitch.
/// </summary>
[MemoryDiagnoser]
[BenchmarkCategory("data")]
public class JsonRecordsBench
{
    public class Core
    {
        public List<string> levelGuid = new();
        public List<int> levelStarCount = new();
        public List<bool> goldenEggCollected = new();
        public bool[] worldUnlocked = { true, false, false, false, false, false };
        public bool musicEnabled = true;
        public int totalStarCount;
    }

    public class Save
    {
        public Core tavolin = new();
        public int levelPoints;
        public bool[] funnelEventShown = new bool[11];
    }

    Save record = null!;
    string json = "";

    [GlobalSetup]
    public void Setup()
    {
        record = new Save();
        for (int i = 0; i < 300; i++)
        {
            record.tavolin.levelGuid.Add(Guid.NewGuid().ToString());
            record.tavolin.levelStarCount.Add(i % 4);
            record.tavolin.goldenEggCollected.Add(i % 3 == 0);
        }
        json = JsonRecords.ToJson(record);
    }

    [Benchmark]
    public string Write() => JsonRecords.ToJson(record);

    [Benchmark]
    public Save Read() => JsonRecords.FromJson<Save>(json);
}
