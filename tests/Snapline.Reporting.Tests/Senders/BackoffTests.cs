/*
 * Checks the two decisions behind a sender's retries: how long Backoff waits after failures in a
 * row, and which SendResult an HTTP status maps to.
 */
using Snapline.Reporting.Senders;

namespace Snapline.Reporting.Tests.Senders;

public sealed class BackoffTests
{
    /// <summary>
    /// With the default timing the waits run 20, 40, 80, 160 and 320 seconds; the sixth would be
    /// 640 and is cut to 600. Sixty failures check that the wait stays at the cap, where plain
    /// doubling would have overflowed a TimeSpan.
    /// </summary>
    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 40)]
    [InlineData(3, 80)]
    [InlineData(5, 320)]
    [InlineData(6, 600)]
    [InlineData(60, 600)]
    public void Each_failure_doubles_the_wait_up_to_the_cap(int failures, int seconds)
    {
        var timing = new SenderTiming();
        var backoff = new Backoff(timing.FirstBackoff, timing.MaxBackoff);
        var wait = TimeSpan.Zero;
        for (var i = 0; i < failures; i++)
        {
            wait = backoff.Fail();
        }

        Assert.Equal(TimeSpan.FromSeconds(seconds), wait);
    }

    [Fact]
    public void A_success_starts_over_at_the_first_wait()
    {
        var backoff = new Backoff(TimeSpan.FromSeconds(2), TimeSpan.FromMinutes(1));
        backoff.Fail();
        backoff.Fail();

        backoff.Reset();

        // The two failures waited 2 and 4 seconds; without the reset this one would give 8.
        Assert.Equal(TimeSpan.FromSeconds(2), backoff.Fail());
    }

    /// <summary>
    /// Refused is about the batch, which is then dropped; Denied is about the key or address, and
    /// Failed covers the rest, the unfollowed redirect included. Both of these keep the events.
    /// </summary>
    [Theory]
    [InlineData(200, SendResult.Accepted)]
    [InlineData(204, SendResult.Accepted)]
    [InlineData(400, SendResult.Refused)]
    [InlineData(413, SendResult.Refused)]
    [InlineData(422, SendResult.Refused)]
    [InlineData(401, SendResult.Denied)]
    [InlineData(403, SendResult.Denied)]
    [InlineData(404, SendResult.Denied)]
    [InlineData(405, SendResult.Failed)]
    [InlineData(408, SendResult.Failed)]
    [InlineData(429, SendResult.Failed)]
    [InlineData(500, SendResult.Failed)]
    [InlineData(503, SendResult.Failed)]
    [InlineData(302, SendResult.Failed)]
    public void A_status_is_read_as_accepted_refused_or_failed(int status, SendResult result)
        => Assert.Equal(result, SendResults.FromStatus((System.Net.HttpStatusCode)status));
}
