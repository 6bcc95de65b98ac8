namespace Snapline.Engine.Input;

/// <summary>
/// Lets something other than the mouse steer the pointer: at the input stage of every frame, after the
/// keys were sampled and before the pointer is, the loop hands it the pointer sample the host fed and
/// uses the sample it returns. Whatever it returns then goes through the same press routing as a mouse.
/// </summary>
public interface IPointerDriver
{
    /// <summary>The pointer for this frame, from the host's <paramref name="fed"/> sample and the state the last frame left.</summary>
    PointerSample Drive(Platform platform, PointerSample fed);
}
