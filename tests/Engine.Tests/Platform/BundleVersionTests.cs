/*
 * Tests reading a JSON object that maps bundle names to version entries: which input is accepted,
 * what missing members become, and how refusals name the offending spot. The tests only parse text
 * and need no host. Entries are compared by value with newly made BundleVersion objects.
 */
using System.Text.Json;
using Engine.Platform;

namespace Engine.Tests.Platform;

public class BundleVersionTests
{
    const string Sha = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";

    [Fact]
    public void The_list_reads_each_entry_skips_other_members_and_keeps_a_null_entry_as_null()
    {
        // With three dollar signs only triple braces interpolate, so the JSON's own braces stay
        // literal. The unknown member "note" holds an array and must be skipped whole.
        var list = BundleVersion.ReadList($$$"""{"world":{"version":2,"sha256":"{{{Sha}}}","size":7,"note":[1]},"old":null,"bare":{}}""")!;

        Assert.Equal(new BundleVersion(2, Sha, 7), list["world"]);
        Assert.True(list["world"]!.IsWellFormed);
        Assert.Null(list["old"]);
        Assert.Equal(new BundleVersion(0, null!, 0), list["bare"]);
        Assert.False(list["bare"]!.IsWellFormed);
    }

    [Fact]
    public void A_null_document_reads_as_no_list() => Assert.Null(BundleVersion.ReadList("null"));

    [Theory]
    [InlineData("[1]", "the document is an array")]
    [InlineData("""{"world":3}""", "'world' is a number")]
    [InlineData("""{"world":{"version":"1"}}""", "'world'.version is a string")]
    [InlineData("""{"world":{"version":1.5}}""", "'world'.version is a number out of range")]
    [InlineData("""{"world":{"size":99999999999999999999}}""", "'world'.size is a number out of range")]
    [InlineData("""{"world":{"sha256":7}}""", "'world'.sha256 is a number")]
    [InlineData("""{"world":{}""", "")]
    [InlineData("""{"world":{},}""", "")]
    public void A_list_of_another_shape_is_refused_saying_where(string text, string said)
    {
        // ThrowsAny also accepts types derived from JsonException, which the JSON parser throws
        // for broken text such as the unclosed object and the trailing comma.
        var e = Assert.ThrowsAny<JsonException>(() => BundleVersion.ReadList(text));
        Assert.Contains(said, e.Message);
    }
}
