using System.Text.RegularExpressions;

namespace Net.Core;

/// <summary>Texts for the server's error codes ("ec"), filled from its parameters ("ep").</summary>
public static partial class SFSErrorCodes
{
    private static readonly Dictionary<short, string> Templates = new()
    {
        [0] = "Client version {0} is too old; the server requires {1}",
        [1] = "Zone {0} does not exist",
        [2] = "User name {0} is not valid",
        [3] = "Wrong password for user {0}",
        [4] = "User {0} is banned",
        [5] = "Zone {0} is full",
        [6] = "User {0} is already logged in to zone {1}",
        [7] = "The server is full",
        [8] = "Zone {0} is inactive",
        [9] = "User name {0} contains bad words",
        [10] = "Guest users are not allowed in zone {0}",
        [11] = "Address {0} is banned",
        [19] = "Room {0} is already joined",
        [20] = "Room {0} is full",
        [21] = "Wrong password for room {0}",
        [22] = "Room {0} does not exist",
        [28] = "{0}",
    };

    public static string GetErrorMessage(short code, string[] parameters)
    {
        var template = Templates.GetValueOrDefault(code, $"Error {code} {{0}}");
        return Placeholder().Replace(template, m =>
        {
            var index = int.Parse(m.Groups[1].Value);
            return index < parameters.Length ? parameters[index] : "";
        }).Trim();
    }

    [GeneratedRegex(@"\{(\d)\}")]
    private static partial Regex Placeholder();
}
