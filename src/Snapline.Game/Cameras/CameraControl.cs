using Snapline.Engine.Animation;
using Snapline.Engine.Scenes;

namespace Snapline.Game.Cameras;

/// <summary>Holds the camera's view and switches it by playing the animator state of the same name.</summary>
public sealed class CameraControl : Behaviour
{
    internal Animator? _cameraSwitchAnimator;
    private CameraStates _state = CameraStates.Start;

    public static CameraControl? Instance
    {
        get => SingletonSlots.Current<CameraControl>();
        private set => SingletonSlots.Store(value);
    }

    /// <summary>The current view. Every write logs and plays the view again, also when it is unchanged.</summary>
    public CameraStates CameraState
    {
        get => _state;
        set
        {
            _state = value;
            var name = value.ToString();
            Log.Write("Change camera state to " + name);
            _cameraSwitchAnimator?.Play(name);
        }
    }

    protected override void OnCreate()
    {
        Instance = this;
        _cameraSwitchAnimator = SceneObject.Find<Animator>();
    }
}
