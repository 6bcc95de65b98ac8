namespace Snapline.Engine.Scenes;

/// <summary>Thrown when a template is loaded by a name that no source provides.</summary>
public sealed class TemplateNotFoundException : Exception
{
    /// <summary>Makes the exception without a message.</summary>
    public TemplateNotFoundException()
    {
    }

    /// <summary>Makes the exception with a message naming the template and where it was looked for.</summary>
    public TemplateNotFoundException(string message)
        : base(message)
    {
    }

    /// <summary>Makes the exception with a message and its cause.</summary>
    public TemplateNotFoundException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
