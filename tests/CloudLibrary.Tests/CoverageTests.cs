using System.Text.RegularExpressions;
using CloudLibrary;
using CloudLibrary.Abi;

namespace CloudLibrary.Tests;

public class CoverageTests
{
    // The library's default handler bodies and the declarations no proxy calls: they stay unimplemented and fail by name.
    static readonly Regex neverCalled = new(@"_On[A-Za-z]+(Callback|Handler)(SwigExplicit[A-Za-z]+)?$|^Nimbra_Session_Upcast$|^Nimbra_delete_Session$|^Nimbra_delete_IdentitySessionBase$|^Nimbra_GameCenterNetworkCredentialsBuilder_Create$");

    [Fact]
    public void EveryEntryPointTheBindingCallsIsImplemented()
    {
        var missing = EntryPointTable.All.Select(e => e.ExportName)
            .Where(n => !SimulatedLibrary.TryGetExport(n, out _) && !neverCalled.IsMatch(n))
            .ToList();
        Assert.Empty(missing);
    }
}
