using Snapline.Engine.Storage;

namespace Snapline.Engine.Tests.Storage;

public sealed class SessionPreferenceStoreTests
{
    [Fact]
    public void A_held_key_reads_its_session_value_and_never_reaches_the_store_underneath()
    {
        var inner = new MemoryPreferenceStore();
        inner.SetInt("Level", 9);
        var store = new SessionPreferenceStore(inner);

        store.Hold("Level", 3);
        store.Hold("Fresh", 5);
        store.SetInt("Money", 40);
        store.Flush();

        Assert.Equal((3, 5, 40), (store.GetInt("Level"), store.GetInt("Fresh"), store.GetInt("Money")));
        Assert.True(store.HasKey("Fresh"));
        Assert.Equal(9, inner.GetInt("Level"));
        Assert.False(inner.HasKey("Fresh"));
        Assert.Equal(2, inner.Writes);
    }

    [Fact]
    public void Writing_a_held_key_ends_the_hold_and_stores_the_value()
    {
        var inner = new MemoryPreferenceStore();
        inner.SetInt("Level", 9);
        var store = new SessionPreferenceStore(inner);
        store.Hold("Level", 3);

        store.SetInt("Level", 4);

        Assert.Equal(4, inner.GetInt("Level"));
        Assert.Equal(4, store.GetInt("Level"));
        inner.SetInt("Level", 6);
        Assert.Equal(6, store.GetInt("Level"));
    }
}
