using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace Palimpsest.Content;

/// <summary>The fixed address-to-name function: 32 lowercase hexadecimal digits for a URL, used as a cache key and as a file name.</summary>
public static class CacheKey
{
    /// <summary>The MD5 of the address's UTF-8 bytes, in lowercase hexadecimal.</summary>
    [SuppressMessage("Security", "CA5351", Justification = "Names cache entries, not a security check; the names must stay those already on disk.")]
    public static string Of(string address) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(address)));
}
