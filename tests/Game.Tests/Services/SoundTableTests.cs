/*
 * Compares the static sound and music tables with the game's sounds, the fields of AudioManager
 * and the level groups, without starting a runtime. A row or field added on one side only fails
 * here.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Services;

/// <summary>The audio service's sound table against the game's sounds and the service's designer fields.</summary>
public sealed class SoundTableTests
{
    [Fact]
    public void Every_row_plays_a_game_sound_and_every_sound_field_has_one_row()
    {
        Assert.All(OneShotSounds.Rows, r => Assert.True(GameSounds.Has(r.Sound), r.Sound));
        // Reflection lists the public AudioClip fields. Both lists are sorted, so order does not
        // matter but a missing or doubled field does.
        var fields = typeof(AudioManager).GetFields().Where(f => f.FieldType == typeof(AudioClip)).Select(f => f.Name).Order();
        Assert.Equal(fields, OneShotSounds.Rows.Select(r => r.Field).Order());
        Assert.Equal(OneShotSounds.Rows.Count, OneShotSounds.Rows.Select(r => r.Sound).Distinct().Count());
    }

    [Fact]
    public void Every_music_row_has_a_unique_name_and_path_and_numbers_one_to_four()
    {
        Assert.Equal(MusicTracks.Rows.Count, MusicTracks.Rows.Select(r => r.Name).Distinct().Count());
        Assert.Equal(MusicTracks.Rows.Count, MusicTracks.Rows.Select(r => r.Path).Distinct().Count());
        // Zero marks a track without a number; the others must be 1 to 4 with no gap or repeat.
        Assert.Equal([1, 2, 3, 4], MusicTracks.Rows.Where(r => r.Number != 0).Select(r => r.Number).Order());
        Assert.All(GameLevels.Groups, g => Assert.True(g.MusicTrack is null || MusicTracks.Of(g.MusicTrack) is not null, g.Name));
    }
}
