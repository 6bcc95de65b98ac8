/*
 * Checks that a WindowState survives being saved to a folder and loaded again, and that unusable
 * content loads as null. Each test instance has its own temp folder, removed by Dispose.
 */
using Snapline.Desktop.Window.State;

namespace Snapline.Desktop.Tests.Window;

public sealed class WindowStateFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("snapline-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(10, 20, 540, 960, false, false)]
    [InlineData(-1280, -5, 800, 600, true, false)]
    [InlineData(0, 0, 1920, 1080, false, true)]
    public void A_saved_state_reads_back_the_same(int x, int y, int width, int height, bool maximized, bool fullscreen)
    {
        var state = new WindowState(new ScreenRect(x, y, width, height), maximized, fullscreen);

        // A null result means the save succeeded.
        Assert.Null(WindowStateFile.Save(_folder, state));

        Assert.Equal(state, WindowStateFile.Load(_folder));
        Assert.Equal([Path.Combine(_folder, WindowStateFile.FileName)], Directory.GetFiles(_folder));
    }

    /// <summary>
    /// The cases run from text that is no JSON, through a wrong root type and missing fields, to
    /// single bad fields: a string for x, a width of 0, a number for maximized. One bad field
    /// discards the whole state, not just that field.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[]")]
    [InlineData("{\"x\": 1, \"y\": 2}")]
    [InlineData("{\"x\": \"a\", \"y\": 2, \"width\": 3, \"height\": 4, \"maximized\": false, \"fullscreen\": false}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 4, \"maximized\": false, \"fullscreen\": false}")]
    [InlineData("{\"x\": 1, \"y\": 2, \"width\": 3, \"height\": 4, \"maximized\": 1, \"fullscreen\": false}")]
    public void A_damaged_file_reads_as_no_state(string text)
    {
        File.WriteAllText(Path.Combine(_folder, WindowStateFile.FileName), text);

        Assert.Null(WindowStateFile.Load(_folder));
    }

    [Fact]
    public void A_folder_in_the_files_place_is_no_state_and_no_save()
    {
        // A directory under the file's name blocks both directions: Load gives null and Save
        // returns a non-null result, neither of them throwing.
        Directory.CreateDirectory(Path.Combine(_folder, WindowStateFile.FileName));

        Assert.Null(WindowStateFile.Load(_folder));
        Assert.NotNull(WindowStateFile.Save(_folder, new WindowState(new ScreenRect(0, 0, 540, 960), false, false)));
    }
}
