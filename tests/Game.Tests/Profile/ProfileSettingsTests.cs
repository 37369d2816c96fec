/*
 * Checks how the profile's checksum key is read from config/profile.json when a host starts. One
 * test uses the shipped content, the other a temporary content folder holding a bad file or none.
 * Both judge by the key in force and the error log.
 */
using Rollmorph.Game;

namespace Rollmorph.Game.Tests.Profile;

public class ProfileSettingsTests
{
    [Fact]
    public void The_shipped_settings_file_holds_a_valid_checksum_key()
    {
        using var rt = new ProfileRuntime();
        Assert.Equal(ProfileSettings.DefaultChecksumKey, ProfileSettings.ChecksumKey);
        Assert.Empty(rt.Runtime.Log.ErrorLines);
    }

    [Theory]
    [InlineData(null)] // no file
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("{ \"checksumKey\": 123456789 }")]
    [InlineData("{ \"checksumKey\": \"short\" }")]
    [InlineData("{ \"checksumKey\": \"TenLetters\" }")]
    [InlineData("{ \"checksumKey\": \"Ünïcödé99\" }")]
    public void A_bad_settings_file_is_one_error_and_the_default_key(string? contents)
    {
        string content = Path.Combine(Path.GetTempPath(), "rollmorph-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "config"));
        if (contents is not null) File.WriteAllText(Path.Combine(content, "config", "profile.json"), contents);
        try
        {
            // Declared inside the try, so the host is closed before the finally block deletes its
            // content folder.
            using var rt = new ProfileRuntime(content);
            classProcedures.SaveSafeStar(1);
            classProcedures.SaveSafeLife(1);

            // The checksum entry's name ends in the key, so finding it after the saves proves the
            // default was used and not just reported.
            Assert.True(rt.Store.HasKey("CHECKSUM" + ProfileSettings.DefaultChecksumKey));
            var error = Assert.Single(rt.Runtime.Log.ErrorLines);
            Assert.Contains(Path.Combine("config", "profile.json"), error);
            Assert.Contains("checksumKey", error);
        }
        finally { Directory.Delete(content, recursive: true); }
    }
}
