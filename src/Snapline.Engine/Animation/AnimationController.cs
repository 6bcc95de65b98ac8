namespace Snapline.Engine.Animation;

/// <summary>The states an animator can play, by name, and the one it starts in.</summary>
public sealed class AnimationController
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);

    /// <summary>The state played when the animator first runs; null for none.</summary>
    public string? DefaultState { get; set; }

    /// <summary>The state names.</summary>
    public IEnumerable<string> StateNames => _states.Keys;

    /// <summary>Adds or replaces a state.</summary>
    public AnimationController Add(string state, AnimationClip clip)
    {
        _states[state] = clip;
        DefaultState ??= state;
        return this;
    }

    /// <summary>The clip of a state, or null.</summary>
    public AnimationClip? Find(string state) => _states.GetValueOrDefault(state);
}
