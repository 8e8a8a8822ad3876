/*
 * Checks the lookup of classes by name in UTypeCache, which finds registered classes only. The
 * cache is static and outlives each test, so the tests use their own nested classes and compare
 * SearchCount with a value read beforehand, never with a fixed total. SearchCount shows whether an
 * answer was remembered or had to be searched for.
 */
using Vantor.Data;

namespace Vantor.Tests.data;

/// <summary>
/// xUnit runs the classes of one collection one after another, which keeps others in it from moving
/// SearchCount between two reads.
/// </summary>
[Collection("Static")]
public sealed class UTypeCacheTests
{
    /// <summary>
    /// Must not be registered before its own test, which first needs the lookup to miss.
    /// </summary>
    public sealed class SRegisteredLater { }

    public sealed class SCased { }

    /// <summary>
    /// FileInfo and UXMLParser exist in the process yet are not found. A nested class is found by
    /// its runtime name with a plus sign; the dotted form is a miss.
    /// </summary>
    [Fact]
    public void Only_registered_classes_are_found_whatever_is_loaded()
    {
        Assert.Null(UTypeCache.GetType("System.IO.FileInfo"));
        Assert.Null(UTypeCache.GetType("Vantor.Data.UXMLParser"));
        Assert.Equal(typeof(USceneData.UCameraData), UTypeCache.GetType("Vantor.Data.USceneData+UCameraData"));
        Assert.Null(UTypeCache.GetType("Vantor.Data.USceneData.UCameraData"));
    }

    [Fact]
    public void Names_differing_in_case_are_two_entries_for_one_class()
    {
        UTypeCache.Register<SCased>();
        // Read after Register, so only the lookups below are counted: the exact and the upper-case
        // spelling cost one search each, the lower-case one makes three, and the repeated
        // upper-case one costs nothing.
        int before = UTypeCache.SearchCount;
        var a = UTypeCache.GetType("Vantor.Tests.data.UTypeCacheTests+SCased");
        var b = UTypeCache.GetType("VANTOR.TESTS.DATA.UTYPECACHETESTS+SCASED");
        Assert.Equal(typeof(SCased), a);
        Assert.Same(a, b);
        Assert.Equal(before + 2, UTypeCache.SearchCount);
        UTypeCache.GetType("vantor.tests.data.utypecachetests+scased");
        UTypeCache.GetType("VANTOR.TESTS.DATA.UTYPECACHETESTS+SCASED");
        Assert.Equal(before + 3, UTypeCache.SearchCount);
    }

    [Fact]
    public void A_missing_name_is_searched_once_until_its_class_is_registered()
    {
        const string kName = "Vantor.Tests.data.UTypeCacheTests+SRegisteredLater";
        // The first miss is searched and remembered, so the second lookup leaves the count at one
        // more than before.
        int before = UTypeCache.SearchCount;
        Assert.Null(UTypeCache.GetType(kName));
        Assert.Null(UTypeCache.GetType(kName));
        Assert.Equal(before + 1, UTypeCache.SearchCount);

        // Registering has to drop the remembered miss, or the name would stay null. Doing it twice
        // is accepted.
        UTypeCache.Register(typeof(SRegisteredLater));
        UTypeCache.Register(typeof(SRegisteredLater));
        Assert.True(UTypeCache.IsRegistered(typeof(SRegisteredLater)));
        Assert.Equal(typeof(SRegisteredLater), UTypeCache.GetType(kName));

        // Clear keeps the registrations: the class is still found afterwards, here by a spelling
        // not looked up before.
        UTypeCache.Clear();
        Assert.Equal(typeof(SRegisteredLater), UTypeCache.GetType(kName.ToLowerInvariant()));
    }

    [Fact]
    public void Bad_names_and_types_are_refused()
    {
        Assert.Throws<ArgumentNullException>(() => UTypeCache.GetType(null!));
        // The type argument of the open List<> is a type parameter, which has no full name to
        // register under. The exact type ArgumentException is required, so ArgumentNullException
        // would not pass.
        Assert.Throws<ArgumentException>(() => UTypeCache.Register(typeof(List<>).GetGenericArguments()[0]));
    }
}
