using System.Globalization;
using SlimeRunner.Content;
using SlimeRunner.Engine;
using SlimeRunner.Game;
using SlimeRunner.SoundCheck;

// Checks of the game's sound, run by hand:
//   effects                 a table of every effect's length, peak frequency and envelope
//   check MIX.wav           length, peak and onsets of an --audio-out file against its cue log
//   compare REC.wav MIX.wav [TIMES]
//                           a recording of the sound device against the run's --audio-out file, as a listener hears
//                           it (onsets, silences, offset jumps; with TIMES, the SLIMERUNNER_VOICE_TIMES file, late cues)
//   latency REC.wav START|end=END MIX.wav TIMES [EXTRA_MS]
//                           each cue's time from its frame to the recording (START: the recording's first sample on
//                           the monotonic clock, or END: when it was stopped; TIMES: the SLIMERUNNER_VOICE_TIMES
//                           file; EXTRA_MS: a delay known to be added, taken off)
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
if (Environment.GetEnvironmentVariable("SOUNDCHECK_FLUX") is { } flux)
{
    Analysis.FluxThreshold = double.Parse(flux, CultureInfo.InvariantCulture);
}

switch (args.FirstOrDefault())
{
    case "effects":
        return EffectTable.Print();
    case "check" when args.Length >= 2:
        return MixCheck.Run(args[1], args.Length >= 3 ? args[2] : Path.ChangeExtension(args[1], ".cues.txt"));
    case "compare" when args.Length >= 3:
        return RecordingCheck.Run(args[1], args[2], args.Length >= 4 ? args[3] : null);
    case "latency" when args.Length >= 5:
        return LatencyCheck.Run(args[1], args[2], args[3], args[4],
            args.Length >= 6 ? double.Parse(args[5], CultureInfo.InvariantCulture) / 1000 : 0);
    default:
        Console.Error.WriteLine("usage: SoundCheck effects | check MIX.wav [CUES] | compare RECORDING.wav MIX.wav [TIMES] | latency RECORDING.wav START MIX.wav TIMES [EXTRA_MS]");
        return 2;
}
