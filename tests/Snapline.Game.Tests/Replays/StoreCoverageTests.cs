using System.Numerics;
using Snapline.Engine.Storage;
using Snapline.Game.Bots;
using Snapline.Game.Flow;
using Snapline.Game.Progress;
using Snapline.Game.Tests.Support;

namespace Snapline.Game.Tests.Replays;

// A replay starts from the stored keys it lists and is judged by their hash: a key play reads outside
// that list would let two runs part without the replay telling.
public sealed class StoreCoverageTests
{
    [Theory]
    [InlineData(null)] // a first launch: the boot writes the defaults
    [InlineData(1)]
    public void Every_key_a_run_reads_or_writes_is_one_the_replay_keeps(int? level)
    {
        var store = new KeyLog();
        if (level is { } stored)
        {
            store.Set(PrefKeys.Level, stored);
            store.Touched.Clear();
        }

        var play = GameTestHost.Boot(store, templates => templates.Register(new Engine.Scenes.DelegateTemplate("2", new LevelBuilder()
            .Piece("Piece", new Vector3(0f, 0.5f, 2f), p => p._up = true)
            .Lift("Lift", new Vector3(0f, 0f, -1f), 3).Build)));
        var player = new AutoPlayer();
        for (var i = 0; i < 60 * 60 && play.Host.Log.Count("Level = 2") == 0; i++)
        {
            player.Step(play.Host);
        }

        Assert.Equal(1, play.Host.Log.Count("Level = 2"));
        Assert.Empty(store.Touched.Except(GameReplay.StoreKeys(store)));
    }

    private sealed class KeyLog : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _inner = new();

        public HashSet<string> Touched { get; } = [];

        public bool Has(string key) => _inner.Has(Touch(key));

        public int Get(string key) => _inner.Get(Touch(key));

        public void Set(string key, int value) => _inner.Set(Touch(key), value);

        public void Flush()
        {
        }

        private string Touch(string key)
        {
            Touched.Add(key);
            return key;
        }
    }
}
