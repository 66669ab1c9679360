/*
 * Holds the entry-point table, the binding source generated from it and the simulated library's
 * exports in agreement, and checks the row syntax that the table is parsed from. The table is the
 * reference: stubs and exports are compared with it. The stub test can also rewrite the generated
 * file, so after a change to the table it is run once with the environment variable set and then
 * again without it.
 */
using System.Collections.Immutable;
using CloudLibrary.Abi;

namespace CloudLibrary.Tests;

public class EntryPointTableTests
{
    [Fact]
    public void BindingStubsMatchTheTable()
    {
        var path = Path.Combine(BindingStubGenerator.RepositoryRoot(), BindingStubGenerator.RelativePath);
        var expected = BindingStubGenerator.Generate(EntryPointTable.All);
        // A missing file reads as empty text, so it counts as out of date and can be created by
        // the same regeneration.
        var actual = File.Exists(path) ? File.ReadAllText(path) : "";
        if (actual == expected) return;
        if (Environment.GetEnvironmentVariable("DREMM_REGENERATE") == "1")
        {
            File.WriteAllText(path, expected);
            return;
        }
        Assert.Fail($"{BindingStubGenerator.RelativePath} is not what the entry-point table generates; rerun this test with DREMM_REGENERATE=1.");
    }

    [Fact]
    public void EveryExportOfTheSimulatedLibraryMatchesItsRow()
    {
        Assert.Empty(SimulatedLibrary.ExportProblems);
        // Goes from exports to rows only: a row that has no export is not noticed here.
        foreach (var m in SimulatedLibrary.ExportMethods())
        {
            var row = EntryPointTable.Find(m.Name);
            Assert.True(row != null, m.Name + " is not in the table");
            Assert.Null(SimulatedLibrary.SignatureProblem(m, row!));
        }
    }

    [Fact]
    public void ExportsCarryThePrefixButTheRegistrations()
    {
        // Application_Update is exported as Nimbra_Application_Update, while names starting with
        // SWIGRegister are exported as they stand.
        Assert.All(EntryPointTable.All, e => Assert.True(
            e.Name.StartsWith("SWIGRegister", StringComparison.Ordinal) ? e.ExportName == e.Name : e.ExportName == "Nimbra_" + e.Name, e.Name));
        // Pins the number of unprefixed names, so adding or losing a registration has to be
        // acknowledged here.
        Assert.Equal(3, EntryPointTable.All.Count(e => e.ExportName == e.Name));
    }

    /// <summary>
    /// Printing gives the normal form: surplus spaces go, and a trailing word such as checked or
    /// pump is kept.
    /// </summary>
    [Theory]
    [InlineData("text Foo(handle self, text key) checked", "text Foo(handle self, text key) checked")]
    [InlineData("  void  Bar()  ", "void Bar()")]
    [InlineData("void Application_Update() pump", "void Application_Update() pump")]
    public void RowsParseAndPrintBack(string line, string printed) =>
        Assert.Equal(printed, EntryPointTable.Parse(line).Single().ToString());

    /// <summary>
    /// In order: a parameter without a name, an unknown return type, void as a parameter type, an
    /// unknown trailing word, and the same entry point declared twice.
    /// </summary>
    [Theory]
    [InlineData("text Foo(handle)")]
    [InlineData("string Foo()")]
    [InlineData("void Foo(void x)")]
    [InlineData("void Foo() sometimes")]
    [InlineData("void Foo()\nvoid Foo()")]
    public void MalformedRowsAreRefusedWithTheirLine(string source) =>
        Assert.Throws<FormatException>(() => EntryPointTable.Parse(source));

    [Fact]
    public void EveryEntryPointTheGamePathNeedsIsDeclared()
    {
        // The flat entry points the cloud driver's road relies on.
        string[] needed =
        [
            "Application_Initialize_0", "Application_ServerProduction_get", "Application_Suspend", "Application_Activate", "Application_Update",
            "new_Session", "Session_HasRestorableSession", "Session_RegisterPlayer", "Session_Restore_0", "Session_GetCurrentPlayer", "Player_GetPlayerId",
            "Consents_GetConsents", "Consents_UpdateAnswer", "TosDialog_Initialize", "TosDialog_Show",
            "Ads_StartSession", "Ads_AddPlacement_0", "Ads_GetState", "Ads_Show", "Ads_SetStateChangedHandler", "Ads_SetRewardResultHandler",
            "Analytics_Log_0",
        ];
        ImmutableArray<string> declared = [.. EntryPointTable.All.Select(e => e.Name)];
        Assert.All(needed, n => Assert.Contains(n, declared));
    }
}
