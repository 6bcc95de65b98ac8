using System.Globalization;
using System.Numerics;
using Snapline.Engine.Scenes;
using Snapline.Game.Core;
using Snapline.Game.Services;
using Snapline.Game.Tween;

namespace Snapline.Game.UI;

/// <summary>The fail panel: its button plays the same level again.</summary>
public sealed class GameOverPanel : Behaviour
{
    private const float EntranceTime = 1f;

    internal Transform? _topGroupElements;
    internal Transform? _bottomGroupElements;
    internal SceneObject? _nextButton;
    private Vector3 _topGroupPos;
    private Vector3 _bottomGroupPos;

    public void Init()
    {
        PlayEntrance();
        var level = GameManager.Instance.Required().Level;
        ServiceClients.Analytics.AddProgressionEvent(ProgressionStatus.Fail, level.ToString(CultureInfo.InvariantCulture));
    }

    public void RestartClick() => Platform.Scenes.Load(Platform.Scenes.Active.Name);

    private void PlayEntrance()
    {
        var top = _topGroupElements.Required();
        var bottom = _bottomGroupElements.Required();
        _topGroupPos = top.LocalPosition;
        _bottomGroupPos = bottom.LocalPosition;
        top.LocalPosition = _topGroupPos + new Vector3(0, FinishPanel.EntranceOffset, 0);
        bottom.LocalPosition = _bottomGroupPos + new Vector3(0, -FinishPanel.EntranceOffset, 0);
        StartTask(LerpFunctions.LocalSmoothMovement(top, _topGroupPos, EntranceTime));
        StartTask(LerpFunctions.LocalSmoothMovement(bottom, _bottomGroupPos, EntranceTime));
    }
}
