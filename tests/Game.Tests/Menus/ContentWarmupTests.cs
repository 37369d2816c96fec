/*
 * Checks that warming the content up and then reading it through the effect and mesh libraries
 * works from one cache per loader. Each test copies a few real content files into its own
 * temporary folder, where broken ones can be added without touching the real content, and wraps
 * the folder in a ContentLoader. Dispose deletes the folder with everything in it.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Menus;

/// <summary>The title screen's background warm-up of the content: it fills the same caches a level reads, and never hides a broken file.</summary>
public sealed class ContentWarmupTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("rollmorph-warmup-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    ContentLoader CopyOfContent(params string[] files)
    {
        var source = ContentLoader.FindDefaultRoot();
        foreach (var f in files)
        {
            // The relative path includes a subfolder such as "effects", which File.Copy does not
            // create.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(dir, f))!);
            File.Copy(Path.Combine(source, f), Path.Combine(dir, f));
        }
        return new ContentLoader(dir);
    }

    [Fact]
    public async Task A_warmed_preset_is_the_one_a_level_gets_and_a_broken_file_is_left_for_the_level_to_report()
    {
        var content = CopyOfContent("effects/CFX2_PickupStar.json", "meshes/Crate.json");
        File.WriteAllText(Path.Combine(dir, "effects", "Broken.json"), "{ \"Duration\": \"long\" }");
        File.WriteAllText(Path.Combine(dir, "meshes", "BrokenModel.json"), "{ \"parts\": 3 }");

        // Both broken files exist by now, so this await also shows that warming up does not throw
        // on them. The time limit turns a hang into a failure.
        await ContentWarmup.WarmAll(content).WaitAsync(TimeSpan.FromMinutes(2));

        var effects = EffectLibrary.For(content);
        var star = effects.Get("CFX2_PickupStar");
        Assert.Same(star, effects.Get("CFX2_PickupStar"));
        var broken = Assert.Throws<FormatException>(() => effects.Get("Broken"));
        Assert.Contains("Broken", broken.Message);
        Assert.Same(MeshLibrary.For(content).Get("Crate"), MeshLibrary.For(content).Get("Crate"));
        Assert.Throws<FormatException>(() => MeshLibrary.For(content).Get("BrokenModel"));
        // The broken model stays listed by name although reading it throws.
        Assert.Equal(["BrokenModel", "Crate"], MeshLibrary.For(content).Names);
    }

    [Fact]
    public void Threads_reading_one_preset_at_once_all_get_the_same_instance()
    {
        var content = CopyOfContent("effects/CFX2_BatsCloud.json");
        var effects = EffectLibrary.For(content);
        // The barrier holds each thread until all eight have arrived, so their first reads of a
        // preset nobody has loaded yet overlap. Each thread writes only its own slot, and the
        // array is read after the joins.
        using var start = new Barrier(8);
        var got = new EffectPreset[8];
        var threads = Enumerable.Range(0, 8).Select(i => new Thread(() => { start.SignalAndWait(); got[i] = effects.Get("CFX2_BatsCloud"); })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.All(got, p => Assert.Same(got[0], p));
    }
}
