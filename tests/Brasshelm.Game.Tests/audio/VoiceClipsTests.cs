/*
 * Checks the voice clips from two sides. One test lets GameSounds.Fill populate a player and walks
 * its public fields by reflection, so a newly added clip field is covered without editing the
 * test. The others fetch clips by name and check the decoded samples and the caption that LineOf
 * finds for a clip.
 */
using Brasshelm.Game.Audio;
using Brasshelm.Platform.Audio;

namespace Brasshelm.Game.Tests.Audio;

public class VoiceClipsTests
{
    [Fact]
    public void Every_clip_field_of_the_voice_is_filled_and_the_lists_have_variants()
    {
        using var r = new SoundRig();
        var p = new interactive_sound_player();
        GameSounds.Fill(p);
        foreach (var f in typeof(interactive_sound_player).GetFields())
        {
            if (f.GetValue(p) is List<AudioClip?> list)
            {
                Assert.True(list.Count >= 2, $"{f.Name} has {list.Count} clips");
                Assert.All(list, c => Assert.NotNull(c));
            }
            else if (f.FieldType == typeof(AudioClip) && f.Name is not ("queued_clip" or "current_clip"))
                Assert.True(f.GetValue(p) != null, $"{f.Name} has no clip");
        }
        // The index is the number of men left, so eleven entries cover 0 to 10.
        Assert.Equal(11, p.mans_left.Count);
        Assert.Equal("Seven men left!", VoiceClips.LineOf(p.mans_left[7])!.Caption);
    }

    [Fact]
    public void A_clip_decodes_to_its_announced_length_and_sounds_like_a_radio()
    {
        var clip = VoiceClips.Get("request_air_support")!;
        // Length is readable before decoding; reading Samples below is what decodes.
        Assert.False(clip.IsRendered);
        Assert.InRange(clip.Length, 0.8f, 4f);
        var s = clip.Samples;
        Assert.Equal(clip.Frames, s.Length);
        double rms = Math.Sqrt(s.Average(x => (double)x * x));
        Assert.InRange(rms, 0.05, 0.5);
        Assert.All(s, x => Assert.InRange(x, -1f, 1f));
        // Band-passed: no offset or low rumble is left.
        Assert.InRange(s.Average(x => (double)x), -0.01, 0.01);
    }

    [Fact]
    public void Grunts_carry_no_caption_and_spoken_lines_do()
    {
        Assert.Null(VoiceClips.LineOf(VoiceClips.Get("enemy_die_sound_1"))!.Caption);
        Assert.Equal("Headshot!", VoiceClips.LineOf(VoiceClips.Get("head_shot"))!.Caption);
        Assert.Null(VoiceClips.LineOf(AudioClip.Silent("other", 1)));
        Assert.Null(VoiceClips.Get("no_such_line"));
    }
}
