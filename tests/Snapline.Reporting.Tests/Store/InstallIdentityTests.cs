using Snapline.Reporting.Store;
using Snapline.Reporting.Tests.Support;

namespace Snapline.Reporting.Tests.Store;

public sealed class InstallIdentityTests
{
    [Fact]
    public void TheFirstLaunchMakesARandomId_AndLaterLaunchesKeepItAndCountThemselves()
    {
        using var folder = new TempFolder();
        using var other = new TempFolder();
        var log = new LinesLog();

        var first = InstallIdentity.BeginSession(folder.Path, log);
        var second = InstallIdentity.BeginSession(folder.Path, log);
        var elsewhere = InstallIdentity.BeginSession(other.Path, log);

        Assert.True(Guid.TryParse(first.InstallId, out _));
        Assert.Equal((first.InstallId, 1), (first.InstallId, first.SessionNumber));
        Assert.Equal((first.InstallId, 2), (second.InstallId, second.SessionNumber));
        Assert.NotEqual(first.InstallId, elsewhere.InstallId);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"install_id":"my-machine-name","sessions":3}""")]
    [InlineData("""{"install_id":"5b2c8f0e-3c52-4f7e-9d3a-0b6a1f2e4c11","sessions":-2}""")]
    [InlineData("[]")]
    public void ADamagedFile_GetsANewIdAndOneLine(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(InstallIdentity.FileName), content);
        var log = new LinesLog();

        var identity = InstallIdentity.BeginSession(folder.Path, log);

        Assert.True(Guid.TryParse(identity.InstallId, out _));
        Assert.Equal(1, identity.SessionNumber);
        Assert.Contains("damaged", Assert.Single(log.Lines));
        Assert.Equal(identity.InstallId, InstallIdentity.BeginSession(folder.Path, log).InstallId);
    }
}
