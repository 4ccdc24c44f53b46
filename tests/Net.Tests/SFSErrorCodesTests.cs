/*
 * Checks the text SFSErrorCodes.GetErrorMessage builds from an error code and its parameters, with
 * a table of codes and with a parameter that itself looks like a placeholder.
 */
using Net.Core;

namespace Net.Tests;

public class SFSErrorCodesTests
{
    [Theory]
    [InlineData(0, "1.8.6|1.9.0", "Client API version is obsolete: 1.8.6; required version: 1.9.0")]
    [InlineData(1, "OtherZone", "Requested Zone OtherZone does not exist")]
    [InlineData(2, "x", "User name x is not recognized")]
    [InlineData(6, "hero|Game", "User hero is already logged in Zone Game")]
    [InlineData(7, "", "The server is full")]
    [InlineData(9, "badword|b******", "User name badword contains bad words; filtered: b******")]
    [InlineData(10, "Game", "Guest users not allowed in Zone Game")]
    [InlineData(11, "10.0.0.1", "IP address 10.0.0.1 is banned")]
    [InlineData(19, "hero", "User hero already joined in Room")]
    [InlineData(21, "arena", "Wrong password for Room arena")]
    [InlineData(22, "nowhere", "Requested Room does not exist")]
    [InlineData(23, "arena", "Room arena is locked")]
    [InlineData(28, "Account Blocked", "Account Blocked")]
    [InlineData(99, "what", "Error 99 what")]
    public void Codes_keep_their_numbers_and_the_protocols_wording(short code, string parameters, string text)
    {
        // Split on an empty string gives one empty element, not none, so the row without
        // parameters needs its own branch; "hero|Game" gives two elements.
        string[] ep = parameters.Length == 0 ? [] : parameters.Split('|');
        Assert.Equal(text, SFSErrorCodes.GetErrorMessage(code, ep));
    }

    [Fact]
    public void A_parameter_that_looks_like_a_placeholder_is_kept_as_it_is()
    {
        // The name holds the second slot's own marker: filling the slots one after the other would
        // give "User Game is already logged in Zone Game".
        Assert.Equal("User {1} is already logged in Zone Game", SFSErrorCodes.GetErrorMessage(6, ["{1}", "Game"]));
    }
}
