/*
 * Checks that ContentLoader reads only below its root folder: relative paths that climb out,
 * rooted paths and blank ones are refused.
 */
namespace Rollmorph.Engine.Tests.Storage;

public class ContentLoaderTests
{
    [Theory]
    [InlineData("../store.json")]
    [InlineData("config/../../store.json")]
    [InlineData("../content-other/secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData(" ")]
    public void Paths_that_leave_the_content_folder_are_rejected(string relative)
    {
        using var dir = new TempFolder();
        var loader = new ContentLoader(Path.Combine(dir.Path, "content"));
        // The content folder does not exist here and Assert.Throws wants the exact type, so a
        // missing-file exception would not pass.
        Assert.Throws<ArgumentException>(() => loader.ReadText(relative));
    }

    [Fact]
    public void A_path_inside_the_content_folder_is_read()
    {
        using var dir = new TempFolder();
        string root = Path.Combine(dir.Path, "content");
        Directory.CreateDirectory(Path.Combine(root, "config"));
        File.WriteAllText(Path.Combine(root, "config", "a.json"), "{}");
        var loader = new ContentLoader(root);
        Assert.Equal("{}", loader.ReadText("config/./a.json"));
    }
}
