/*
 * Runs small scripted chapters through the audio module and checks what its music, ambient, effect
 * and voice channels do. AudioStory supplies the harness: frames of 0.1 s, generated tone files,
 * and an output that records each frame's peak, so a number of frames is also a length of time (10
 * frames are 1 s). Tests start a chapter, jump between its states and then read the channel's
 * clip, level and source. The second class leaves the recording output out and follows the fades
 * through the debug log instead.
 */
using Quillon.Platform;

namespace Quillon.Player.Tests.StoryEngine;

public sealed class AudioModuleTests : IDisposable
{
    private readonly AudioStory _a = new();

    /// <summary>
    /// Also resets the static Audio.VideoVolume, which would otherwise carry a test's callback into
    /// the next one.
    /// </summary>
    public void Dispose() => _a.Dispose();

    private SingleAudioController Music => _a.Music;

    /// <summary>
    /// The expected source volume for a fade level: the module applies the cube, so level 0.5 plays
    /// at 0.125.
    /// </summary>
    private static float Cube(float level) => level * level * level;

    [Fact]
    public void Music_carries_on_for_the_same_clip_cross_fades_to_a_new_one_and_stops_when_a_state_has_none()
    {
        _a.Start(
            Script.State("s1", AudioStory.Bgm("m1", 0, "music/a.wav", 2), Script.Wait("w1", 0)),
            Script.State("s2", AudioStory.Bgm("m2", 0, "music/a.wav", 2), Script.Wait("w2", 0)),
            Script.State("s3", AudioStory.Bgm("m3", 0, "music/b.wav", 2), Script.Wait("w3", 0)),
            Script.State("s4", Script.Wait("w4", 0)));

        // Nothing played before: the clip fades in over half the fade time.
        Assert.Equal("music/a.wav", Music.ClipName);
        Assert.InRange(Music.Level, 0.05f, 0.5f);
        Assert.Equal(Cube(Music.Level), Music.Source.Volume, 5);
        // Half of the 2 s fade is 1 s, which these 10 frames complete.
        _a.Story.Step(10);
        Assert.Equal(1f, Music.Level);
        float loud = _a.Output.Peaks[^1];
        Assert.True(loud > 0.3f, $"peak {loud}");

        long before = Music.Source.TimeSamples;
        _a.Jump("s2");
        Assert.True(Music.Source.IsPlaying);
        // This comparison holds only while the loop has not wrapped: the clip lasts 3 s and little
        // more than one has been played.
        Assert.True(Music.Source.TimeSamples > before, "the loop went on without a restart");
        Assert.Equal(1f, Music.Level);

        // A cross-fade spends its first half taking the old clip down. After 0.5 s of that 1 s the
        // old clip is still the current one; the 6 frames below pass the middle and bring in the
        // new one.
        _a.Jump("s3", 5);
        Assert.Equal("music/a.wav", Music.ClipName);
        Assert.InRange(Music.Level, 0.01f, 0.8f);
        Assert.True(_a.Output.Peaks[^1] < loud);
        _a.Story.Step(6);
        Assert.Equal("music/b.wav", Music.ClipName);
        Assert.True(Music.Level < 0.5f);
        _a.Story.Step(10);
        Assert.Equal(1f, Music.Level);
        Assert.True(Music.Source.IsPlaying);

        // A state without music stops it within a single frame, without a fade.
        _a.Jump("s4", 1);
        Assert.False(Music.Playing);
        Assert.False(Music.Source.IsPlaying);
    }

    [Fact]
    public void A_short_fade_switches_at_once_and_a_clip_that_failed_to_load_stops_with_half_the_fade()
    {
        // Half of 0.04 s is much shorter than one frame, so the level is full straight away.
        _a.Start(
            Script.State("s1", AudioStory.Bgm("m1", 0, "music/a.wav", 0.04f), Script.Wait("w1", 0)),
            Script.State("s2", AudioStory.Bgm("m2", 0, "music/b.wav", 0.04f), Script.Wait("w2", 0)),
            Script.State("s3", AudioStory.Bgm("m3", 0, "music/missing.wav", 2), Script.Wait("w3", 0)));
        Assert.Equal(("music/a.wav", 1f), (Music.ClipName, Music.Level));
        _a.Jump("s2", 1);
        Assert.Equal(("music/b.wav", 1f), (Music.ClipName, Music.Level));

        // The provider has no such file. The old clip fades out over half of the 2 s, so 11 frames
        // are enough to end it.
        _a.Jump("s3", 1);
        Assert.True(Music.FadingOut);
        _a.Story.Step(11);
        Assert.Null(Music.ClipName);
        Assert.False(Music.Playing);
    }

    [Fact]
    public void One_shots_play_once_per_preparation_and_stay_silent_when_skipped_past_their_end()
    {
        _a.Start(Script.State("s1",
            new Commands.Audio.PlaySFX { name = "sfx/hit.wav" }.At(1, "hit"),
            new Commands.Audio.PlayVoice { name = "vo/line.wav" }.At(2.8f, "line"),
            Script.Wait("w1", 3)));
        // The skip lands at 3 s. The effect from 1 s lasts 0.5 s and is long over, while the voice
        // from 2.8 s would run to 3.3 s and so is still heard.
        Assert.True(Engine.SkipToSectionEnd());
        Assert.False(_a.Module.Effects.Source.IsSounding);
        Assert.True(_a.Module.Voices.Source.IsSounding);

        _a.Module.Voices.Stop();
        // Jumping within the state does not prepare its commands again, so the voice that was
        // already used stays silent.
        _a.Jump("line");
        Assert.False(_a.Module.Voices.Source.IsSounding);

        // Prepared again, the state plays them again.
        _a.Jump("s1");
        // With the jump's own 2 frames this makes 1.4 s, inside the effect's span from 1 s to 1.5
        // s.
        _a.Story.Step(12);
        Assert.True(_a.Module.Effects.Source.IsSounding);
    }

    /// <summary>
    /// Decibels are 20 times the base-10 logarithm, so half volume is -6.02. Zero has no finite
    /// logarithm, and the mixer must get a very low finite value instead. The video players receive
    /// the plain volume.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -897.0f)]
    public void The_main_volume_goes_to_the_mixer_in_decibels_and_to_the_video_players(float volume, float decibels)
    {
        float? video = null;
        Audio.VideoVolume = v => video = v;
        Engine.ApplySettings(new UserSettings { mainVolume = volume });
        Assert.True(_a.Module.Mixer.GetFloat(_a.Module.MixerMaster, out float db));
        Assert.Equal(decibels, db, 0.5f);
        Assert.Equal(volume, video);
    }

    [Fact]
    public void Stop_silences_every_channel_at_once()
    {
        _a.Start(Script.State("s1",
            AudioStory.Bgm("m1", 0, "music/a.wav", 2),
            new Commands.Audio.PlayAmbient { name = "amb/rain.wav", fadeTime = 0 }.At(0, "rain"),
            new Commands.Audio.PlaySFX { name = "sfx/hit.wav" }.At(0, "hit"),
            Script.Wait("w1", 0)));
        // Shows that there was something to silence. The music is still inside its 2 s fade at
        // this point, and Stop must cut that short as well.
        Assert.True(_a.Module.Ambient.Source.IsPlaying);
        _a.Module.Stop();
        Assert.False(Music.Source.IsSounding || _a.Module.Ambient.Source.IsSounding || _a.Module.Effects.Source.IsSounding);
        Assert.Null(Music.ClipName);
    }
}

public sealed class AudioDeviceTests
{
    [Fact]
    public void A_chapter_with_music_and_effects_plays_on_the_silent_device_and_logs_its_fades_in_order()
    {
        using var a = new AudioStory(recordOutput: false);
        a.Start(
            Script.State("s1",
                AudioStory.Bgm("m1", 0, "music/a.wav", 1),
                new Commands.Audio.PlayAmbient { name = "amb/rain.wav", fadeTime = 0.5f }.At(0, "rain"),
                new Commands.Audio.PlaySFX { name = "sfx/hit.wav" }.At(0.2f, "hit"),
                Script.Wait("w1", 0.5f)),
            Script.State("s2",
                AudioStory.Bgm("m2", 0, "music/b.wav", 2),
                new Commands.Audio.StopAmbient { fadeTime = 1 }.At(0, "no-rain"),
                new Commands.Audio.PlayVoice { name = "vo/line.wav" }.At(0, "line"),
                Script.Wait("w2", 0)),
            Script.State("s3", new Commands.Audio.StopBGM { fadeTime = 1 }.At(0, "quiet"), Script.Wait("w3", 0)));
        a.Story.Step(10);
        // 25 frames outlast the 2 s cross-fade, and the 15 of the next jump outlast the 1 s
        // fade-out, so each closing line is logged before the script moves on.
        a.Jump("s2", 25);
        a.Jump("s3", 15);

        Assert.Empty(a.Story.Logs.Messages(LogLevel.Error));
        Assert.Empty(a.Story.Logs.Messages(LogLevel.Warning));
        string[] expected =
        [
            "music fades in 'music/a.wav'",
            "ambient fades in 'amb/rain.wav'",
            "music 'music/a.wav' faded in",
            "music cross-fades to 'music/b.wav' over 2 s",
            "ambient fades out 'amb/rain.wav' over 1 s",
            "music 'music/a.wav' faded out",
            "ambient 'amb/rain.wav' faded out",
            "music 'music/b.wav' faded in",
            "music fades out 'music/b.wav' over 1 s",
            "music 'music/b.wav' faded out",
        ];
        var fades = a.Story.Logs.Messages(LogLevel.Debug).Where(m => m.StartsWith("Audio: ") && m.Contains("fade")).ToList();
        int at = 0;
        foreach (string line in expected)
        {
            // Each search starts after the previous match, so the order is checked while extra
            // fade lines in between are allowed. When the matches reach the end of the list, the
            // search returns -1 and the assertion prints the whole log.
            int found = fades.FindIndex(at, m => m.Contains(line));
            Assert.True(found >= 0, $"'{line}' after line {at} of:\n{string.Join("\n", fades)}");
            at = found + 1;
        }
        Assert.False(a.Music.Source.IsPlaying);
    }
}
