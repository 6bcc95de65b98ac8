/*
 * Checks a store laid over another one, where a held key answers with a session value while other
 * keys pass through to the store underneath. A memory store plays the lower one, so the tests can
 * look at what reached it.
 */
using Snapline.Engine.Storage;

namespace Snapline.Engine.Tests.Storage;

public sealed class SessionPreferenceStoreTests
{
    [Fact]
    public void A_held_key_reads_its_session_value_and_never_reaches_the_store_underneath()
    {
        var inner = new MemoryPreferenceStore();
        inner.Set("Level", 9);
        var store = new SessionPreferenceStore(inner);

        store.Hold("Level", 3);
        store.Hold("Fresh", 5);
        store.Set("Money", 40);
        store.Flush();

        Assert.Equal((3, 5, 40), (store.Get("Level"), store.Get("Fresh"), store.Get("Money")));
        Assert.True(store.Has("Fresh"));
        Assert.Equal(9, inner.Get("Level"));
        Assert.Equal((9, null, 40), (store.Kept("Level"), store.Kept("Fresh"), store.Kept("Money")));
        Assert.Equal((true, true, false), (store.IsHeld("Level"), store.IsHeld("Fresh"), store.IsHeld("Money")));
        Assert.False(inner.Has("Fresh"));
        // The two writes are the 9 set at the start and Money; neither hold nor the flush added
        // one.
        Assert.Equal(2, inner.Writes);
    }

    [Fact]
    public void Writing_a_held_key_ends_the_hold_and_stores_the_value()
    {
        var inner = new MemoryPreferenceStore();
        inner.Set("Level", 9);
        var store = new SessionPreferenceStore(inner);
        store.Hold("Level", 3);

        store.Set("Level", 4);

        Assert.Equal(4, inner.Get("Level"));
        Assert.Equal(4, store.Get("Level"));
        // Changing the lower store directly shows that the hold is gone: a value still held would
        // hide the 6.
        inner.Set("Level", 6);
        Assert.Equal(6, store.Get("Level"));
    }
}
