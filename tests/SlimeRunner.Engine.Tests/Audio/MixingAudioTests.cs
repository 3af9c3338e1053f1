using SlimeRunner.Engine;

namespace SlimeRunner.Engine.Tests.Audio;

public sealed class MixingAudioTests
{
    /// <summary>
    /// Linear peak of one effect: 10^(−20 / 20) = 0.1 of full scale.
    /// </summary>
    private static readonly float Single = (float)Math.Pow(10, MixerFixture.EffectPeakDb / 20.0);

    [Theory]
    [InlineData(1, 0.0)]
    [InlineData(2, 3.0)]
    [InlineData(3, 6.0)]
    [InlineData(7, 6.0)]
    public void Cues_of_one_kind_in_one_frame_play_as_one_voice_louder_by_three_db_each_up_to_six(int cues, double plusDb)
    {
        // Music is off so that the peak comes from the beep alone. Two cues must peak near 0.141
        // (+3 dB), three near 0.2 (+6 dB), and seven stay at 0.2.
        var f = new MixerFixture(music: false);
        for (var i = 0; i < cues; i++)
        {
            f.Mixer.Play(MixerFixture.Beep);
        }

        var samples = f.Frame();

        Assert.Equal(1, f.Mixer.VoicesStarted(MixerFixture.Beep));
        Assert.Equal(1, f.Mixer.VoicesPlaying);
        // The count covers each cue raised, while VoicesStarted counts what was played after
        // merging.
        Assert.Equal(cues, f.Mixer.Count(MixerFixture.Beep));
        Assert.Equal(plusDb, 20 * Math.Log10(MixerFixture.Peak(samples) / Single), 1);
    }

    [Fact]
    public void The_same_cue_in_two_frames_plays_twice_and_different_cues_in_one_frame_each_play()
    {
        var f = new MixerFixture(music: false);
        f.Mixer.Play(MixerFixture.Beep);
        f.Mixer.Play(MixerFixture.Boop);
        f.Frame();
        f.Mixer.Play(MixerFixture.Beep);
        f.Frame();

        Assert.Equal(2, f.Mixer.VoicesStarted(MixerFixture.Beep));
        Assert.Equal(1, f.Mixer.VoicesStarted(MixerFixture.Boop));
        // Two frames last about 0.03 s, so both beeps (0.2 s) and the boop (0.3 s) are still
        // sounding.
        Assert.Equal(3, f.Mixer.VoicesPlaying);
    }

    [Theory]
    [InlineData(1f / 60f, 600)]
    [InlineData(1f / 144f, 1000)]
    [InlineData(0.0333f, 97)]
    [InlineData(0.25f, 13)]
    public void Each_frame_writes_its_length_of_samples_and_the_fractions_add_up(float frame, int frames)
    {
        var f = new MixerFixture(music: false);
        double seconds = 0;
        for (var i = 0; i < frames; i++)
        {
            f.Mixer.EndFrame(frame);
            seconds += frame;
            // At 1/144 s a frame is 306.25 samples, so the fraction must be carried over: four
            // frames write 1225. The total may lag the elapsed time by less than one sample but
            // never run ahead, whatever the frame length.
            Assert.InRange(f.Mixer.SamplesWritten, seconds * SoundSynth.SampleRate - 1, seconds * SoundSynth.SampleRate);
        }

        // One written sample is a left and right pair, hence two floats in the sink.
        Assert.Equal(f.Mixer.SamplesWritten * 2, f.Sink.Samples.Count);
    }

    [Fact]
    public void A_cue_starts_at_the_first_sample_of_its_frame_and_the_log_says_where()
    {
        var text = new StringWriter();
        var f = new MixerFixture(music: false, log: new CueLog(text));
        f.Frame();
        f.Frame();
        f.Mixer.Play(MixerFixture.Boop);
        f.Mixer.Play(MixerFixture.Boop);
        var samples = f.Frame();

        // One 1/60 s frame is 44100 / 60 = 735 pairs, so the third frame starts at pair 1470, the
        // number expected in the log.
        var start = 2 * 735;
        Assert.Equal(0f, MixerFixture.Peak(f.Sink.Samples.Take(start * 2).ToArray()));
        // Index 2 is the left value of the second pair; the first can still be zero, as a sine and
        // its attack both start there.
        Assert.NotEqual(0f, samples[2]);
        // The two boops merge into one line with count 2, and the silent frames add no line.
        Assert.Equal("# cue\tfirst_sample\tcount\nboop\t1470\t2\n", text.ToString());
    }

    [Fact]
    public void Variants_pick_the_design_and_out_of_range_ones_are_clamped()
    {
        var f = new MixerFixture(music: false);
        var pitches = new List<int>();
        foreach (var variant in new[] { 0, 1, 2, 9, -3 })
        {
            f.Mixer.Play(MixerFixture.Sizes, variant);
            var samples = f.Frame(0.05f);
            pitches.Add(ZeroCrossings(samples));
            // Lets the 0.1 s tone finish, so that the next variant is measured alone.
            f.Frame(0.2f);
        }

        // 300, 600 and 1200 Hz over 50 ms; the clamped ones repeat the ends.
        Assert.InRange(pitches[0], 13, 17);
        Assert.InRange(pitches[1], 28, 32);
        Assert.InRange(pitches[2], 58, 62);
        Assert.Equal(pitches[2], pitches[3]);
        Assert.Equal(pitches[0], pitches[4]);
    }

    [Fact]
    public void Mute_silences_the_mix_within_ten_milliseconds_and_cues_raised_while_muted_never_play()
    {
        var f = new MixerFixture();
        f.Mixer.Music(MixerFixture.LoopA);
        f.Mixer.Play(MixerFixture.Boop);
        f.Frame(0.1f);
        f.Mixer.Muted = true;
        // The first value is still audible, which shows that muting fades instead of cutting; the
        // fade fits in this 10 ms frame, so the next one must be exactly zero.
        var fading = f.Frame(0.01f);
        f.Mixer.Play(MixerFixture.Beep);
        var muted = f.Frame(0.1f);

        Assert.NotEqual(0f, fading[0]);
        Assert.Equal(0f, MixerFixture.Peak(muted));
        Assert.Equal(0, f.Mixer.VoicesStarted(MixerFixture.Beep));
        // A cue raised while muted is still counted, although it starts no voice and is not kept
        // for later.
        Assert.Equal(1, f.Mixer.Count(MixerFixture.Beep));

        f.Mixer.Muted = false;
        f.Frame(0.02f);
        Assert.True(MixerFixture.Peak(f.Frame(0.05f)) > 0.05f, "the music comes back after unmuting");
    }

    [Fact]
    public void Volume_scales_the_mix()
    {
        var loud = new MixerFixture(music: false);
        loud.Mixer.Play(MixerFixture.Boop);
        var full = loud.Frame(0.1f);
        var quiet = new MixerFixture(music: false);
        quiet.Mixer.Volume = 0.25f;
        // Gives a change of volume time to settle before the boop starts, so that only the steady
        // level is compared.
        quiet.Frame(0.02f);
        quiet.Mixer.Play(MixerFixture.Boop);
        var quarter = quiet.Frame(0.1f);

        Assert.Equal(0.25, MixerFixture.Rms(quarter) / MixerFixture.Rms(full), 2);
    }

    [Fact]
    public void Paused_holds_every_sound_silent_but_the_panel_cue_and_resumes_where_it_stopped()
    {
        var f = new MixerFixture();
        f.Mixer.Music(MixerFixture.LoopA);
        f.Mixer.Play(MixerFixture.Boop);
        f.Frame(0.1f);
        f.Mixer.Paused = true;
        // The fade into the pause falls in this frame, and its samples are left out of the silence
        // check.
        f.Frame(0.02f);
        f.Mixer.Play(MixerFixture.Beep);
        var held = f.Frame(0.2f);
        f.Mixer.Play(MixerFixture.Click);
        // The click lasts 0.05 s and ends inside this 0.06 s frame, so the following frame must be
        // silent again.
        var click = f.Frame(0.06f);
        var afterClick = f.Frame(0.1f);

        Assert.Equal(0f, MixerFixture.Peak(held));
        Assert.Equal(0, f.Mixer.VoicesStarted(MixerFixture.Beep));
        Assert.Equal(Single, MixerFixture.Peak(click), 2);
        Assert.Equal(0f, MixerFixture.Peak(afterClick));

        // The boop (0.3 s) had 0.18 s left when the pause had faded it out; it plays them after it, then stops.
        f.Mixer.Paused = false;
        var resumed = f.Frame(0.15f);
        Assert.Equal(1, f.Mixer.VoicesPlaying);
        Assert.True(MixerFixture.Peak(resumed) > Single, "the boop and the music play on");
        f.Frame(0.05f);
        // The music is still playing here, so VoicesPlaying counts effects only.
        Assert.Equal(0, f.Mixer.VoicesPlaying);
    }

    [Fact]
    public void A_paused_runtime_holds_the_mix_silent_but_for_cues_that_play_while_paused()
    {
        var f = new MixerFixture();
        // The pause is set on the runtime, not on the mixer, so this checks that RunFrame passes
        // it on and ends the mixer's frame with the right length.
        using var runtime = new EngineRuntime { Audio = f.Mixer };
        f.Mixer.Music(MixerFixture.LoopA);
        runtime.RunFrame(0.1f);
        runtime.Paused = true;
        runtime.RunFrame(0.02f);
        // Remembers where the sink stands, so that the fade-out before it is not taken for sound
        // during the pause.
        var from = f.Sink.Samples.Count;
        f.Mixer.Play(MixerFixture.Beep);
        runtime.RunFrame(0.1f);
        var held = f.Sink.Samples.Skip(from).ToArray();
        from = f.Sink.Samples.Count;
        f.Mixer.Play(MixerFixture.Click);
        runtime.RunFrame(0.04f);
        var click = f.Sink.Samples.Skip(from).ToArray();
        runtime.Paused = false;
        runtime.RunFrame(0.02f);
        from = f.Sink.Samples.Count;
        runtime.RunFrame(0.1f);

        Assert.Equal(0f, MixerFixture.Peak(held));
        Assert.Equal(Single, MixerFixture.Peak(click), 2);
        Assert.True(MixerFixture.Peak(f.Sink.Samples.Skip(from).ToArray()) > 0.005f, "the music, still fading in, plays on after the pause");
        Assert.Equal(0, f.Mixer.VoicesStarted(MixerFixture.Beep));
    }

    [Fact]
    public void Music_crossfades_to_the_new_loop_keeps_a_level_and_fades_out_on_none()
    {
        var f = new MixerFixture();
        f.Mixer.Music(MixerFixture.LoopA);
        // Runs past the whole crossfade first, so that the next half second holds one loop at a
        // steady level.
        f.Frame(MixingAudio.CrossfadeSeconds + 0.1f);
        var a = f.Frame(0.5f);
        f.Mixer.Music(MixerFixture.LoopB);
        var middle = f.Frame(MixingAudio.CrossfadeSeconds / 2f);
        f.Frame(MixingAudio.CrossfadeSeconds / 2f + 0.05f);
        var b = f.Frame(0.5f);
        // The same loop with a new level changes only the loudness; the level is a linear factor,
        // so the RMS halves.
        f.Mixer.Music(MixerFixture.LoopB, 0.5f);
        f.Frame(MixingAudio.CrossfadeSeconds + 0.05f);
        var half = f.Frame(0.5f);
        f.Mixer.Music(null);
        f.Frame(MixingAudio.StopSeconds + 0.05f);
        var none = f.Frame(0.2f);

        // Upward crossings divided by 0.5 s give the pitch in Hz: 165 crossings mean 330 Hz, the
        // first loop's note.
        Assert.InRange(ZeroCrossings(a) / 0.5, 320, 340);
        Assert.InRange(ZeroCrossings(b) / 0.5, 870, 890);
        var full = MixerFixture.Rms(b);
        // Both scores have the same level, so a change of loop must not change the loudness.
        Assert.Equal(MixerFixture.Rms(a), full, 3);
        Assert.True(MixerFixture.Rms(middle) > 0.3 * full, "no gap in the middle of the crossfade");
        Assert.Equal(0.5, MixerFixture.Rms(half) / full, 2);
        Assert.Equal(0f, MixerFixture.Peak(none));
    }

    [Fact]
    public void Music_off_leaves_the_loops_out()
    {
        var f = new MixerFixture(music: false);
        f.Mixer.Music(MixerFixture.LoopA);
        f.Frame(1f);

        Assert.Equal(0f, MixerFixture.Peak(f.Frame(0.5f)));
        // The requested loop is still reported although none of it is heard.
        Assert.Equal(MixerFixture.LoopA, f.Mixer.CurrentMusic);
    }

    [Fact]
    public void A_pile_of_loud_cues_stays_under_the_ceiling()
    {
        var f = new MixerFixture();
        f.Mixer.Volume = 1f;
        f.Mixer.Music(MixerFixture.LoopA);
        f.Frame(2f);
        // Voices from earlier frames pile up, since a 0.2 s beep spans 12 frames. Its 660 Hz makes
        // exactly 11 cycles per frame, so successive beeps add in phase, the hardest case for the
        // limiter.
        for (var frame = 0; frame < 30; frame++)
        {
            for (var k = 0; k < 5; k++)
            {
                f.Mixer.Play(MixerFixture.Beep);
                f.Mixer.Play(MixerFixture.Boop);
                f.Mixer.Play(MixerFixture.Sizes, k);
                f.Mixer.Play(MixerFixture.Click);
            }

            f.Frame();
        }

        // The lower bound shows that the mix really was loud; the small margin above the ceiling
        // allows for float rounding.
        Assert.InRange(MixerFixture.Peak(f.Sink.Samples.ToArray()), 0.3f, MixingAudio.Ceiling + 1e-6f);
    }

    [Fact]
    public void Frames_allocate_nothing_also_when_cues_fire_voices_steal_and_music_crossfades()
    {
        var f = new MixerFixture();
        // The fixture's own sink stores samples in a growing list, which would itself allocate, so
        // a second mixer over the same bank writes to one that discards them.
        var sink = new NullSink();
        var quiet = new MixingAudio(f.Bank, [sink], new CueLog(new StreamWriter(Stream.Null)));
        quiet.Music(MixerFixture.LoopA);
        // A warm-up, so that one-time allocations on first use are not counted.
        RunFrames(quiet, 120);

        // The counter covers this thread only, so work on other threads does not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        RunFrames(quiet, 600);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // Guards against a run that allocates nothing because it plays nothing. The pause covers
        // 19 of every 200 frames, so of 720 frames 57 are paused and about 663 can start a beep.
        Assert.True(quiet.VoicesStarted(MixerFixture.Beep) >= 600);

        // Static, so that it cannot capture locals and allocate a closure inside the measured
        // stretch.
        static void RunFrames(MixingAudio m, int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                if (i % 90 == 0)
                {
                    m.Music(i % 180 == 0 ? MixerFixture.LoopB : MixerFixture.LoopA);
                }

                // Every frame cues: more voices than the pool holds, so old ones are taken over.
                m.Play(MixerFixture.Beep);
                m.Play(MixerFixture.Boop, 0);
                m.Play(MixerFixture.Sizes, i % 3);
                if (i % 7 == 0)
                {
                    m.Play(MixerFixture.Click);
                }

                m.Paused = i % 200 > 180;
                m.EndFrame(i % 50 == 0 ? 0.1f : 1f / 60f);
            }
        }
    }

    [Fact]
    public void A_wav_file_holds_every_sample_as_16_bit_44_1_khz_stereo()
    {
        var path = Path.Combine(Path.GetTempPath(), $"mix-{Guid.NewGuid():N}.wav");
        try
        {
            var bank = new SoundBank(MixerFixture.Catalog(), music: false);
            bank.RenderNow();
            // The sink must be disposed before the file is opened for reading, so that its data
            // and header are complete.
            using (var wav = new WavFileSink(path))
            {
                var mixer = new MixingAudio(bank, [wav]);
                mixer.Play(MixerFixture.Boop);
                for (var i = 0; i < 61; i++)
                {
                    mixer.EndFrame(1f / 60f);
                }
            }

            using var reader = new NAudio.Wave.WaveFileReader(path);
            Assert.Equal(44100, reader.WaveFormat.SampleRate);
            Assert.Equal(16, reader.WaveFormat.BitsPerSample);
            Assert.Equal(2, reader.WaveFormat.Channels);
            // The reader counts stereo pairs, not single values: 61 × 735 = 44835.
            Assert.Equal((long)(61 * 735), reader.SampleCount);
            // 400 bytes are 100 stereo pairs, about 2.3 ms, long enough for the 220 Hz boop to
            // reach its first peak after about 1.1 ms.
            var start = new byte[400];
            reader.ReadExactly(start);
            // The cast to int comes first because Math.Abs throws for the lowest 16-bit value.
            var loudest = Enumerable.Range(0, 200).Max(i => Math.Abs((int)BitConverter.ToInt16(start, i * 2)));
            // A peak of 0.1 is about 3277 in 16 bits.
            Assert.InRange(loudest, 3200, 3300);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Counting_audio_counts_cues_and_music_and_renders_nothing()
    {
        var audio = new CountingAudio();
        audio.Play(MixerFixture.Beep);
        audio.Play(MixerFixture.Beep, 3);
        audio.Play(new SoundCue(99, "out of range"));
        audio.Music(MixerFixture.LoopA, 2f);
        audio.EndFrame(1f / 60f);

        // Cues count by kind whatever their variant, and the cue with id 99 is ignored without an
        // exception.
        Assert.Equal(2, audio.Count(MixerFixture.Beep));
        Assert.Equal(0, audio.Count(MixerFixture.Boop));
        Assert.Equal(MixerFixture.LoopA, audio.CurrentMusic);
        // The requested level of 2 is clamped to 1.
        Assert.Equal(1f, audio.MusicLevel);
    }

    [Fact]
    public void A_catalog_refuses_two_cues_with_one_id_and_ids_out_of_range()
    {
        var catalog = new SoundCatalog().Effect(MixerFixture.Beep, MixerFixture.Tone(100f, 0.1f));

        // Effects and music share one set of ids, so a loop cannot reuse an effect's id even under
        // another name.
        Assert.Throws<ArgumentException>(() => catalog.Music(new SoundCue(MixerFixture.Beep.Id, "other"), MixerFixture.Loop(100f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => catalog.Effect(new SoundCue(SoundCue.MaxId + 1, "big"), MixerFixture.Tone(100f, 0.1f)));
        // Assert.Throws wants the exact type, so an empty list of designs must give
        // ArgumentException itself and not a derived one.
        Assert.Throws<ArgumentException>(() => catalog.Effect(MixerFixture.Boop, Array.Empty<SoundRecipe>()));
    }

    /// <summary>
    /// Counts upward crossings in the left channel, one per cycle of a plain tone. Silence gives 0,
    /// and a start from exact zero is not counted, which is one reason the tests use ranges.
    /// </summary>
    private static int ZeroCrossings(float[] stereo)
    {
        var n = 0;
        for (var i = 2; i < stereo.Length; i += 2)
        {
            if (stereo[i - 2] < 0f && stereo[i] >= 0f)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// Drops the samples without storing them, so it adds no allocations of its own.
    /// </summary>
    private sealed class NullSink : IAudioSink
    {
        public void Write(ReadOnlySpan<float> stereo)
        {
        }
    }
}
