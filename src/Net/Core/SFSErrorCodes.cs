/*
 * Builds readable text for a numeric server error by looking up the code's template and replacing
 * its numbered placeholders with the parameters in a single pass.
 */
using System.Text.RegularExpressions;

namespace Net.Core;

/// <summary>Texts for the server's error codes ("ec"), filled from its parameters ("ep").</summary>
public static partial class SFSErrorCodes
{
    // The protocol's own wording; {n} is the n-th parameter.
    private static readonly Dictionary<short, string> Templates = new()
    {
        [0] = "Client API version is obsolete: {0}; required version: {1}",
        [1] = "Requested Zone {0} does not exist",
        [2] = "User name {0} is not recognized",
        [3] = "Wrong password for user {0}",
        [4] = "User {0} is banned",
        [5] = "Zone {0} is full",
        [6] = "User {0} is already logged in Zone {1}",
        [7] = "The server is full",
        [8] = "Zone {0} is currently inactive",
        [9] = "User name {0} contains bad words; filtered: {1}",
        [10] = "Guest users not allowed in Zone {0}",
        [11] = "IP address {0} is banned",
        [19] = "User {0} already joined in Room",
        [20] = "Room {0} is full",
        [21] = "Wrong password for Room {0}",
        [22] = "Requested Room does not exist",
        [23] = "Room {0} is locked",
        [28] = "{0}",
    };

    public static string GetErrorMessage(short code, string[] parameters)
    {
        // A code without a template still gives text: code 99 with parameter "x" becomes "Error 99
        // x", and with no parameters "Error 99", since Trim drops the space left behind.
        var template = Templates.GetValueOrDefault(code, $"Error {code} {{0}}");
        return Placeholder().Replace(template, m =>
        {
            // The pattern captures one digit, so placeholders stop at {9}. An index past the end
            // of the parameters gives empty text instead of throwing.
            var index = int.Parse(m.Groups[1].Value);
            return index < parameters.Length ? parameters[index] : "";
        }).Trim();
    }

    [GeneratedRegex(@"\{(\d)\}")]
    private static partial Regex Placeholder();
}
