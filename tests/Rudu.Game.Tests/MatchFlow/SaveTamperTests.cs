/*
 * Damages a real saved match in 500 repeatable ways and checks how GameplaySaveManager copes. A
 * match is played into its third round to get a good save; each pass writes a mutated copy over it
 * and asks LoadActive whether it can be used. A refused save must be moved aside with its text
 * intact, while an accepted one is loaded into the same running match and must leave its seats
 * consistent. A second test stores a match under the key of another type and expects it to be
 * refused.
 */
using System.Text;
using System.Text.Json.Nodes;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Game.Match;

namespace Rudu.Game.Tests.MatchFlow;

/// <summary>Saved matches that were damaged on disk: never an exception; each is either restored or moved aside (kept, not deleted).</summary>
public sealed class SaveTamperTests : IDisposable
{
    readonly MatchHost _h = new(21);

    public void Dispose() => _h.Dispose();

    static string Key => GameplaySaveManager.GetDataKey(PlayerType.COMPUTER);

    /// <summary>
    /// These are JSON texts, parsed before use. They put wrong types, negative numbers, large
    /// numbers and empty containers where the save expects something else.
    /// </summary>
    static readonly string[] Swaps = { "-1", "0", "1", "7", "99", "-5", "1e9", "null", "true", "\"x\"", "[]", "{}", "3.5" };

    static string Mutate(string json, Random rng)
    {
        // Cases 2 and 3 both reach the default branch, so about half of the mutations replace a
        // value in the tree.
        switch (rng.Next(4))
        {
            case 0: // a byte-level edit
            {
                var b = new StringBuilder(json);
                int n = rng.Next(1, 4);
                // Changes one to three characters to printable ASCII. A draw may hit the same
                // place twice or pick the character already there, so the text can come out
                // unchanged.
                for (int i = 0; i < n && b.Length > 0; i++) b[rng.Next(b.Length)] = (char)rng.Next(32, 127);
                return b.ToString();
            }
            case 1: // truncated
                // The upper bound is exclusive, so at least one character is lost, and the result
                // can be empty.
                return json[..rng.Next(json.Length)];
            default: // one value replaced somewhere in the tree
            {
                var root = JsonNode.Parse(json)!;
                var leaves = new List<(JsonNode parent, object key)>();
                void Walk(JsonNode? n)
                {
                    // Objects and arrays are recorded as well as plain values, so one swap can
                    // wipe out a whole branch. The key is a string under an object and an int
                    // under an array, which the casts below rely on.
                    if (n is JsonObject o) foreach (var kv in o.ToList()) { leaves.Add((o, kv.Key)); Walk(kv.Value); }
                    else if (n is JsonArray a) for (int i = 0; i < a.Count; i++) { leaves.Add((a, i)); Walk(a[i]); }
                }
                Walk(root);
                var (parent, key) = leaves[rng.Next(leaves.Count)];
                var value = JsonNode.Parse(Swaps[rng.Next(Swaps.Length)]);
                if (parent is JsonObject po) po[(string)key] = value;
                else if (parent is JsonArray pa)
                {
                    // One time in three the element is removed instead, which shortens the list
                    // and shifts the later entries.
                    if (rng.Next(3) == 0) pa.RemoveAt((int)key);
                    else pa[(int)key] = value;
                }
                return root.ToJsonString();
            }
        }
    }

    [Fact]
    public void Five_hundred_damaged_saves_are_each_restored_or_deleted_without_an_exception()
    {
        var m = _h.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
        _h.Play(() => m.turnRound >= 3 && m.CurrentPanel is { handActive: true } && m.currentPlayer?.PlayerIndex == 0, 300, "three turns");
        var save = GameplaySaveManager.Instance!;
        string path = SaveStore.Current.PathFor(Key);
        // The files are handled directly from here on: the last turn's write is waited for first.
        BackgroundSaves.Flush();
        string good = File.ReadAllText(path);
        var rng = new Random(500);
        int restored = 0, deleted = 0;
        for (int i = 0; i < 500; i++)
        {
            string bad = Mutate(good, rng);
            AtomicFile.WriteAllText(path, bad);
            // Without this, a load could fall back on a backup and the damage would go untested.
            File.Delete(AtomicFile.BackupPath(path));
            bool usable = save.LoadActive(PlayerType.COMPUTER);
            if (!usable)
            {
                Assert.False(SaveStore.Exists(Key), $"mutation {i} was refused but left on disk");
                // Files from earlier passes lie in the same folder, so the one for this pass is
                // found by its exact text.
                Assert.Contains(Directory.GetFiles(Path.GetDirectoryName(path)!), f => f.StartsWith(path + AtomicFile.CorruptMarker, StringComparison.Ordinal) && File.ReadAllText(f) == bad);
                deleted++;
                continue;
            }
            Assert.True(save.LoadData(PlayerType.COMPUTER));
            save.gameLoadActive = true;
            save.SetGameplayManager(m);
            Assert.False(save.gameLoadActive);
            Assert.All(m.activePlayers, p => Assert.Contains(p, m.allPlayers));
            // With four active seats the index may be 0 to 3; with none left, only 0 is accepted.
            Assert.InRange(m.currentPlayerIndex, 0, Math.Max(0, m.activePlayers.Count - 1));
            restored++;
        }
        Assert.Equal(500, restored + deleted);
        // Both limits keep the test meaningful: it fails if nearly everything is refused or nearly
        // everything accepted.
        Assert.True(deleted > 100, $"only {deleted} refused");
        Assert.True(restored > 10, $"only {restored} restored");
    }

    [Fact]
    public void The_saved_match_of_another_type_is_not_read_for_this_one()
    {
        var save = GameplaySaveManager.GetOrCreate();
        var sel = LobbyMatchButtons.Selection(4, PlayerType.PVP);
        SaveStore.Save(GameplaySaveManager.GetDataKey(PlayerType.COMPUTER), new GameplaySaveData { playerType = PlayerType.PVP, selectionData = sel });
        Assert.False(save.LoadActive(PlayerType.COMPUTER));
        Assert.False(SaveStore.Exists(GameplaySaveManager.GetDataKey(PlayerType.COMPUTER)));
        // The misplaced save must not be picked up under its own type either.
        Assert.False(save.LoadGame(PlayerType.PVP));
        Assert.False(save.gameLoadActive);
    }
}
