using System.Globalization;
using Snapline.Engine.Input;
using Snapline.Engine.Scenes;
using Snapline.Game.Flow;

namespace Snapline.Game.Services;

/// <summary>
/// Reports what the game measures beside the progression events: the seconds each level took until its fence
/// was closed ("Fence:Closed:N", kept for the summary of play), and the input the player used last (the first
/// custom dimension: "mouse", "keys" or "pad"). Sits on the boot object, so it lives through every level.
/// </summary>
public sealed class PlayReports : Behaviour
{
    /// <summary>The measure's name before the level number.</summary>
    public const string FenceClosed = "Fence:Closed:";

    private GameManager? _level;
    private double _levelStartedAt;
    private bool _fenceReported;
    private string? _input;

    /// <summary>The input the player used last, as the dimension reports it; null before the first one.</summary>
    public string? InputUsedLast => _input;

    protected override void OnUpdate()
    {
        WatchInput();
        WatchFence();
    }

    private void WatchInput()
    {
        var keys = Platform.Keys;
        var used = keys.WentDown(~PadButtons.None) ? "pad"
            : keys.WentDown(~Keys.None) ? "keys"
            : Platform.Pointer.PressedThisFrame ? "mouse"
            : null;
        if (used is not null && used != _input)
        {
            _input = used;
            ServiceClients.Of(Platform).Analytics.SetCustomDimension01(used);
        }
    }

    // Each level scene has a manager of its own; its first frame is the level's start.
    private void WatchFence()
    {
        if (GameManager.Instance is not { IsLive: true } manager)
        {
            return;
        }

        if (!ReferenceEquals(manager, _level))
        {
            _level = manager;
            _levelStartedAt = Platform.Clock.Time;
            _fenceReported = false;
        }

        if (!_fenceReported && manager.TotalCounter > 0 && manager.DoorCounter <= 0)
        {
            _fenceReported = true;
            var seconds = (float)(Platform.Clock.Time - _levelStartedAt);
            ServiceClients.Of(Platform).Analytics.KeepMeasure(FenceClosed + manager.Level.ToString(CultureInfo.InvariantCulture), seconds);
        }
    }
}
