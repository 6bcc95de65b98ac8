using System.Globalization;
using System.Numerics;
using Snapline.Engine.Scenes;
using Snapline.Game.Flow;
using Snapline.Game.Services;

namespace Snapline.Game.UI;

/// <summary>The fail panel: its button plays the same level again.</summary>
public sealed class GameOverPanel : Behaviour
{
    internal Transform? _topGroupElements;
    internal Transform? _bottomGroupElements;
    internal SceneObject? _nextButton;
    private readonly PanelEntrance _entrance = new();
    private Vector3 _topGroupPos;
    private Vector3 _bottomGroupPos;

    public void Init()
    {
        PlayEntrance();
        SoundController.Instance?.Lost();
        var level = GameManager.Instance.Required().Level;
        ServiceClients.Of(Platform).Analytics.AddProgressionEvent(ProgressionStatus.Fail, level.ToString(CultureInfo.InvariantCulture));
    }

    public void RestartClick() => Platform.Scenes.Load(Platform.Scenes.Active.Name);

    private void PlayEntrance()
        => (_topGroupPos, _bottomGroupPos) = _entrance.Play(this, _topGroupElements.Required(), _bottomGroupElements.Required());
}
