namespace Snapline.Engine.Rendering;

/// <summary>A drawn component with one colour of its own (r, g, b and alpha in 0..1), multiplied into what it draws.</summary>
public interface ITinted
{
    /// <summary>The colour drawn; alpha 0 draws nothing.</summary>
    Color Color { get; set; }
}
