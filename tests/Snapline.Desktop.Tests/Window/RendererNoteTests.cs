/*
 * Checks the note that remembers a renderer's name in a folder, and the test that tells software
 * renderers from others by that name. Each test instance works in a temp folder of its own, which
 * Dispose deletes with its contents.
 */
using Snapline.Desktop.Window.State;

namespace Snapline.Desktop.Tests.Window;

public sealed class RendererNoteTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("snapline-renderer-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits), Mesa/X.org, OpenGL 4.5 (Core Profile) Mesa 22.3.6", true)]
    [InlineData("softpipe, Mesa/X.org, OpenGL 3.3 (Core Profile) Mesa 22.3.6", true)]
    [InlineData("Google SwiftShader, Google, OpenGL 3.3", true)]
    [InlineData("GDI Generic, Microsoft Corporation, OpenGL 1.1.0", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6), AMD, OpenGL 4.6 (Core Profile) Mesa 22.3.6", false)]
    [InlineData("NVIDIA GeForce GTX 1060/PCIe/SSE2, NVIDIA Corporation, OpenGL 3.3.0 NVIDIA 535.54", false)]
    [InlineData("unknown (no current context)", false)]
    [InlineData(null, false)]
    public void Only_a_renderer_that_draws_on_the_CPU_opens_the_next_window_without_multisampling(string? renderer, bool software)
        => Assert.Equal(software, RendererNote.IsSoftware(renderer));

    [Fact]
    public void A_noted_renderer_reads_back_and_replaces_the_last_one()
    {
        Assert.Null(RendererNote.Load(_folder));

        // Save returns null when it succeeds and something else when it fails, so these asserts
        // also prove that both writes went through.
        Assert.Null(RendererNote.Save(_folder, "llvmpipe (LLVM 15.0.6, 256 bits)"));
        Assert.Null(RendererNote.Save(_folder, "AMD Radeon RX 6600"));

        Assert.Equal("AMD Radeon RX 6600", RendererNote.Load(_folder));
        // The note must be the folder's only file: a second save leaves no temporary or older file
        // beside it.
        Assert.Equal([Path.Combine(_folder, RendererNote.FileName)], Directory.GetFiles(_folder));
    }

    [Fact]
    public void A_folder_in_the_notes_place_is_no_note_and_no_save()
    {
        // A directory with the note's own name makes both reading and writing fail. Load answers
        // with null, and Save reports through its result instead of throwing.
        Directory.CreateDirectory(Path.Combine(_folder, RendererNote.FileName));

        Assert.Null(RendererNote.Load(_folder));
        Assert.NotNull(RendererNote.Save(_folder, "llvmpipe"));
    }
}
