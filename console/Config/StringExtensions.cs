using System.Security.Cryptography;
using System.Text;

namespace DevConsole.Config;

public static class StringExtensions
{
    /// <summary>The SHA-256 digest of the text's UTF-8 bytes as 64 lowercase hexadecimal characters.</summary>
    public static string Sha256(this string value) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(value)));
}
