namespace Snapline.Engine.Tests.Storage;

/// <summary>Cases that set up pipes, links or permissions: they need Linux, and permission cases a user they bind (not root).</summary>
public sealed class FileSystemTheoryAttribute : TheoryAttribute
{
    public FileSystemTheoryAttribute(bool permissions = false)
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Pipes, links and permissions are set up the Linux way.";
        }
        else if (permissions && Environment.UserName == "root")
        {
            Skip = "root reads and writes whatever the permissions say.";
        }
    }
}
