using System.Globalization;
using System.Numerics;
using Snapline.Engine.Scenes;
using Snapline.Game.Flow;
using Snapline.Game.Pieces;
using Snapline.Game.Services;

namespace Snapline.Game.UI;

/// <summary>The fail panel: says how many gaps were left open, and its button plays the same level again.</summary>
public sealed class GameOverPanel : Behaviour
{
    internal Transform? _topGroupElements;
    internal Transform? _bottomGroupElements;
    internal SceneObject? _nextButton;
    internal Engine.UI.TextLabel? _adviceText;
    private readonly PanelEntrance _entrance = new();
    private Vector3 _topGroupPos;
    private Vector3 _bottomGroupPos;

    public void Init()
    {
        PlayEntrance();
        _adviceText.Required().Text = Advice(OpenGap.CountIn(SceneObject.Scene));
        SoundController.Instance?.Lost();
        var level = GameManager.Instance.Required().Level;
        ServiceClients.Of(Platform).Analytics.AddProgressionEvent(ProgressionStatus.Fail, level.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The panel's first line: the gaps left open, or the crowd's fate when none was.</summary>
    internal static string Advice(int openGaps) => openGaps switch
    {
        <= 0 => "The crowd didn't make it.",
        1 => "1 gap open",
        _ => openGaps.ToString(CultureInfo.InvariantCulture) + " gaps open",
    };

    public void RestartClick() => Platform.Scenes.Load(Platform.Scenes.Active.Name);

    private void PlayEntrance()
        => (_topGroupPos, _bottomGroupPos) = _entrance.Play(this, _topGroupElements.Required(), _bottomGroupElements.Required());
}
