using Snapline.Engine.Storage;

namespace Snapline.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    // Where each system keeps its special folders for a user "ann" (as .NET 10 reports them there).
    private static string Folder(Environment.SpecialFolder folder) => folder switch
    {
        Environment.SpecialFolder.ApplicationData => "/sys/roaming",
        Environment.SpecialFolder.LocalApplicationData => "/sys/local",
        _ => "/sys/other",
    };

    [Theory]
    [InlineData(DataFolderSystem.Windows, "/sys/roaming/Snapline")]
    [InlineData(DataFolderSystem.MacOS, "/sys/local/Snapline")]
    [InlineData(DataFolderSystem.Linux, "/sys/local/snapline")]
    public void Each_system_keeps_the_data_in_its_usual_place(DataFolderSystem system, string expected)
        => Assert.Equal(expected, DataFolder.Default(system, Folder).Replace('\\', '/'));
}
