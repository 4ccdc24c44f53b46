/*
 * Tests the lenient and the strict side of JsonReader. Once a text is one JSON object, a missing
 * or mistyped key quietly reads as its default; a text that is anything else is refused with an
 * error message.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class JsonReaderTests
{
    [Theory]
    [InlineData("""{"version":"1.00","block":true}""", "1.00", true)]
    [InlineData("""{"block":false}""", "", false)]
    [InlineData("""{}""", "", false)]
    [InlineData("""{"version":1.0,"block":"true"}""", "", false)]
    [InlineData("""{"version":null,"block":1,"other":[1,2]}""", "", false)]
    public void Missing_or_mistyped_keys_read_as_defaults(string json, string version, bool block)
    {
        // Nothing is converted between types: the number 1.0 does not become a version text, nor
        // the string "true" a true flag.
        Assert.True(JsonReader.TryReadObject(json, out var obj, out var error), error);
        Assert.Equal(version, obj.ReadString("version"));
        Assert.Equal(block, obj.ReadBool("block"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("<html>502 Bad Gateway</html>")]
    [InlineData("""["version"]""")]
    [InlineData("\"1.00\"")]
    [InlineData("""{"version":"1.00" """)]
    [InlineData("""{"version":"1.00","version":"2.00"}""")]
    public void Anything_but_one_object_is_an_error(string text)
    {
        // A repeated key counts as an error too, so neither of two versions is silently chosen.
        Assert.False(JsonReader.TryReadObject(text, out _, out var error));
        Assert.NotEmpty(error);
    }
}
