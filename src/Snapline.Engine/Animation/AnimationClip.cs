using Snapline.Engine.Scenes;

namespace Snapline.Engine.Animation;

/// <summary>One state's motion: poses the animator's object (and its descendants) for a time into the state.</summary>
public abstract class AnimationClip
{
    /// <summary>Length in seconds; a looping clip repeats after it.</summary>
    public abstract float Length { get; }

    /// <summary>Whether the clip repeats; a clip that does not loop holds its last pose.</summary>
    public virtual bool Loop => false;

    /// <summary>
    /// Called once when the state starts playing, with the object as it is then. What it answers (what
    /// the clip poses, found once instead of every frame) comes back to each <see cref="Sample"/> of this playing.
    /// </summary>
    public virtual object? Begin(SceneObject target) => null;

    /// <summary>
    /// Poses <paramref name="target"/> at <paramref name="time"/> seconds into the state (already wrapped
    /// for loops); <paramref name="bound"/> is what <see cref="Begin"/> answered.
    /// </summary>
    public abstract void Sample(SceneObject target, object? bound, float time);
}
