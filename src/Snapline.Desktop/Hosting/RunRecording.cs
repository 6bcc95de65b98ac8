using Snapline.Engine;
using Snapline.Engine.Input;
using Snapline.Engine.Logging;
using Snapline.Engine.Replays;
using Snapline.Game.Flow;
using Snapline.Game.Progress;

namespace Snapline.Desktop.Hosting;

/// <summary>The file a run is recorded to. A full disk ends the recording, never the run: one line, at the frame where it stopped.</summary>
public sealed class RunRecording
{
    private readonly ILogSink _log;
    private bool _failureTold;
    private bool _closed;

    private RunRecording(RecordingInput input, string path, ILogSink log)
    {
        Input = input;
        Path = path;
        _log = log;
    }

    /// <summary>The source that writes each frame as it is fed.</summary>
    public RecordingInput Input { get; }

    /// <summary>The file's full path.</summary>
    public string Path { get; }

    /// <summary>
    /// Starts recording what <paramref name="source"/> feeds, to <paramref name="path"/> or, without one, to a
    /// new bounded file among the data folder's last runs. A file the disk refuses costs the recording, not the run.
    /// </summary>
    public static RunRecording? Start(IInputSource source, string? path, Platform platform, int stress, string dataFolder, ILogSink log, DateTime utcNow)
    {
        try
        {
            var file = path ?? ReplayFiles.NewRun(dataFolder, utcNow);
            var recorder = ReplayRecorder.Create(file, GameReplay.Header(platform, stress), path is null ? ReplayFiles.MaxBytes : long.MaxValue);
            return new RunRecording(new RecordingInput(source, recorder), System.IO.Path.GetFullPath(file), log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"This run is not recorded: {e.Message}; the game plays on.");
            return null;
        }
    }

    /// <summary>Says once that the disk refused the recording, at the frame where it stopped.</summary>
    public void TellFailure()
    {
        if (Input.Recorder is { Failure: { } failure } recorder && !_failureTold)
        {
            _failureTold = true;
            _log.Write($"This run's replay stops at frame {recorder.Frames}: {failure}; the game plays on.");
        }
    }

    /// <summary>Ends the recording with the hashes a replay compares at its end, and says where it is.</summary>
    public void Finish(IReadOnlyList<ReplayHash> endHashes)
    {
        var recorder = Input.Recorder;
        recorder.Finish(endHashes);
        TellFailure();
        Close();
        _log.Write(recorder.Failure is null ? $"Run recorded to {Path}" : $"Run recorded to {Path} until the disk refused it at frame {recorder.Frames}");
    }

    /// <summary>Closes the file; unfinished, it reads as a run cut short.</summary>
    public void Close()
    {
        if (!_closed)
        {
            _closed = true;
            Input.Recorder.Dispose();
        }
    }
}
