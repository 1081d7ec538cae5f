using System.Security.Cryptography;
using System.Text;

namespace Gobble;

/// <summary>The pause screen's version text: plain in development builds, with a tag that identifies the build otherwise.</summary>
public sealed partial class UIGamePause
{
    const string NoVersionCode = "N/A";

    /// <summary>"v{version}({code})" in a development build; "v{version}_{tag}" otherwise, the tag being 8 characters of <see cref="Encrypt(string, string)"/>.</summary>
    internal static string BuildGameVersion(string version, string code, bool developmentBuild)
    {
        if (developmentBuild) return "v" + version + "(" + code + ")";
        return "v" + version + "_" + Encrypt(version + "_" + code, version)[..8];
    }

    /// <summary>The desktop has no app package with a version code; phones would ask their package manager here.</summary>
    static string GetBundleVersionCode() => GetEditorBundleVersionCode();

    static string GetEditorBundleVersionCode() => NoVersionCode;

    /// <summary>
    /// AES-CBC with PKCS #7 padding and a zero IV, keyed by the version written twice and fitted to 32 characters;
    /// the whole ciphertext in standard Base64.
    /// </summary>
    internal static string Encrypt(string plainText, string version)
    {
        using var aes = Aes.Create();
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = KeyFor(version);
        var iv = new byte[16];
        var cipher = aes.EncryptCbc(Encoding.UTF8.GetBytes(plainText), iv, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>
    /// The version twice, space-padded or cut to 32 characters, in UTF-8. Characters beyond ASCII would make more
    /// than 32 bytes, which AES refuses: those keys are cut to their first 32 bytes.
    /// </summary>
    internal static byte[] KeyFor(string version)
    {
        var twice = version + version;
        var text = twice.Length >= 32 ? twice[..32] : twice.PadRight(32, ' ');
        var bytes = Encoding.UTF8.GetBytes(text);
        return bytes.Length == 32 ? bytes : bytes[..32];
    }
}
