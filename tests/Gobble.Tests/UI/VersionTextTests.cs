/*
 * Checks the version label that UIGamePause builds for the pause screen's two kinds of build.
 * Development builds show version and code in plain form; others show the version and a tag cut
 * from encrypted text. Encrypt and KeyFor are also tested directly, so a failing label can be
 * traced to its step.
 */
using Xunit;

namespace Gobble.Tests.UI;

public sealed class VersionTextTests
{
    [Theory]
    [InlineData("1.2.0", "7", "v1.2.0(7)")]
    [InlineData("1.2.0", "N/A", "v1.2.0(N/A)")]
    public void A_development_build_shows_version_and_code(string version, string code, string expected) =>
        Assert.Equal(expected, UIGamePause.BuildGameVersion(version, code, developmentBuild: true));

    // Reference ciphertexts made with openssl (aes-256-cbc, zero IV, PKCS #7), not with this code.
    [Theory]
    [InlineData("1.2.0", "1.2.0_N/A", "PSIf54cQpl4yTcq+6x4c/A==")]
    [InlineData("1.2.0", "1.2.0_7", "qVkdwaU6MV05JTD+nCuYqQ==")]
    [InlineData("10.20.300-beta.4+x", "10.20.300-beta.4+x_N/A", "0vIYiC+uoLMPDeeDKkC/P5Kl7RGBUaA01hYaMu9L0UU=")]   // key cut to 32 characters
    public void The_cipher_matches_AES_CBC_keyed_by_the_version_twice(string version, string plain, string expected) =>
        Assert.Equal(expected, UIGamePause.Encrypt(plain, version));

    [Fact]
    public void Another_build_shows_version_and_an_eight_character_tag()
    {
        var text = UIGamePause.BuildGameVersion("1.2.0", "N/A", developmentBuild: false);
        // The tag is the first eight Base64 characters of the ciphertext for "1.2.0_N/A", expected
        // in the theory above.
        Assert.Equal("v1.2.0_PSIf54cQ", text);
        Assert.Equal(text, UIGamePause.BuildGameVersion("1.2.0", "N/A", developmentBuild: false));
        Assert.NotEqual(text, UIGamePause.BuildGameVersion("1.2.1", "N/A", developmentBuild: false));
    }

    [Fact]
    public void A_version_beyond_ASCII_still_gives_a_32_byte_key_and_a_tag()
    {
        // The version has 6 characters but 10 bytes in UTF-8, so counting characters would not
        // guarantee the 32 bytes AES-256 needs.
        Assert.Equal(32, UIGamePause.KeyFor("1.0-베타").Length);
        Assert.Matches("^v1\\.0-베타_[A-Za-z0-9+/]{8}$", UIGamePause.BuildGameVersion("1.0-베타", "N/A", developmentBuild: false));
    }
}
