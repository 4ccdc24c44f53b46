using System.Security.Cryptography;
using System.Text;

namespace Net.Util;

/// <summary>The login password as sent: lowercase hex MD5 of session token + password, or "" for an empty password.</summary>
public static class PasswordHash
{
    public static string Of(string sessionToken, string password) =>
        password.Length == 0 ? "" : Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(sessionToken + password)));
}
