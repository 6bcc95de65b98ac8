using Snapline.Engine;
using Snapline.Engine.Input;
using Snapline.Game.Input;
using Snapline.Game.UI;

namespace Snapline.Desktop.Hosting;

/// <summary>
/// <c>--settings</c>: as the pause menu does, the settings ask once the panel can open, so a recorded run
/// opens the panel when it is played back.
/// </summary>
public sealed class SettingsAskedOnce(IInputSource inner) : IInputSource
{
    private bool _asked;

    /// <inheritdoc />
    public bool IsDone => inner.IsDone;

    /// <inheritdoc />
    public FrameInput Next(Platform platform, in FrameInput read)
    {
        var input = inner.Next(platform, read);
        if (_asked || SettingsPanel.Instance is not { IsLive: true })
        {
            return input;
        }

        _asked = true;
        return input with { Keys = input.Keys with { Asks = input.Keys.Asks | KeyMeanings.OpenSettings } };
    }

    /// <inheritdoc />
    public void Ran(Platform platform) => inner.Ran(platform);
}
