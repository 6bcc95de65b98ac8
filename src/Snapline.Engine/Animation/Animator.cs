using Snapline.Engine.Scenes;
using Snapline.Engine.Timing;

namespace Snapline.Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimationController"/> on its object, advancing by frame time ×
/// <see cref="Speed"/> every frame while enabled. A state asked for while disabled starts when enabled.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimationClip? _clip;
    private bool _begun;
    private object? _bound;

    // A crowd's animators run one after another, each object seldom in the cache: the clock is kept
    // here instead of being reached through the scene every frame.
    private FrameClock? _clock;

    // The time into a looping clip's cycle, kept wrapped as it advances, since `%` on every frame
    // costs more than the rest of the animator's own work.
    private float _cycleTime;

    /// <summary>The states; null plays nothing.</summary>
    public AnimationController? Controller { get; set; }

    /// <summary>Playback speed factor (1 = as authored).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state playing, or null.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Seconds into the current state, scaled by speed.</summary>
    public float StateTime { get; private set; }

    /// <summary>Every state started, in order (for tests and logs).</summary>
    public IReadOnlyList<string> History => _history;

    private readonly List<string> _history = [];

    /// <summary>Whether the controller has this state.</summary>
    public bool HasState(string state) => Controller?.Find(state) is not null;

    /// <summary>Starts the state from its beginning; an unknown state is logged and ignored.</summary>
    public void Play(string state)
    {
        var clip = Controller?.Find(state);
        if (clip is null)
        {
            Log.Write($"Animator on \"{SceneObject.Name}\" has no state \"{state}\".");
            return;
        }

        _history.Add(state);
        CurrentState = state;
        _clip = clip;
        StateTime = 0f;
        _cycleTime = 0f;
        _begun = false;
        if (IsLive)
        {
            BeginClip();
        }
    }

    /// <inheritdoc />
    protected internal override void OnStart()
    {
        if (CurrentState is null && Controller?.DefaultState is { } state)
        {
            Play(state);
        }
    }

    /// <inheritdoc />
    protected internal override void OnUpdate()
    {
        if (_clip is null)
        {
            if (Controller?.DefaultState is { } state)
            {
                Play(state);
            }

            return;
        }

        if (!_begun)
        {
            BeginClip();
        }

        var advance = (_clock ??= Time).DeltaTime * Speed;
        StateTime += advance;
        _cycleTime += advance;
        Sample();
    }

    private void BeginClip()
    {
        _begun = true;
        _bound = _clip!.Begin(SceneObject);
        Sample();
    }

    private void Sample()
    {
        var clip = _clip!;
        var length = clip.Length;
        float time;
        if (clip.Loop && length > 0f)
        {
            if (_cycleTime >= length || _cycleTime < 0f)
            {
                _cycleTime %= length;
            }

            time = _cycleTime;
        }
        else
        {
            time = MathF.Min(StateTime, length);
        }

        clip.Sample(SceneObject, _bound, time);
    }
}
