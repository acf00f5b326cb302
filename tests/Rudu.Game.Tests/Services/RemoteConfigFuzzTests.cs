/*
 * Feeds randomly damaged remote documents to the configuration code and checks that it neither
 * throws nor hangs. Mutate derives each document from Base or from random bytes, and
 * IsUsableObject judges independently whether the result is still a JSON object. One test runs
 * each document through the file, JsonDocumentRemoteConfig and RemoteManager; the other calls
 * TryParseDocument directly. Both use fixed seeds, so a failing document number leads to the same
 * document again as long as the order of random calls is unchanged.
 */
using System.Text;
using System.Text.Json;
using Rudu.Engine;
using Rudu.Game;
using Rudu.Platform;

namespace Rudu.Game.Tests.Services;

/// <summary>Mutated remote documents: the fetch and every read end, and the defaults apply where the document is unusable.</summary>
public sealed class RemoteConfigFuzzTests : ServiceTestBase
{
    const string Base = """
    {
      "ads_data": { "interstitialGap": 30, "levels": [1, 2, 3] },
      "local_notification": { "title": "Come back", "hours": [4, 24] },
      "cross_promo": "",
      "inventory_data": "",
      "gameplay_helper": { "miniStorageSize": 70, "miniRAMSize": 80, "winDiceData": { "pawnKillPercentage": 40 } },
      "shop_timer_data": "{\"minutes\": 15}",
      "inventory_offer": {}
    }
    """;

    const string Stray = "{}[]\",:\\0a \u0000";

    /// <summary>
    /// These must match the top-level names in Base: ReplaceValue changes nothing for a name it
    /// does not find, and the mutation would silently be lost.
    /// </summary>
    static readonly string[] Keys = ["ads_data", "local_notification", "cross_promo", "inventory_data", "gameplay_helper", "shop_timer_data", "inventory_offer"];

    /// <summary>One mutated document: truncated, wrong types, huge strings, deep nesting, stray bytes, other top levels.</summary>
    static byte[] Mutate(Random rng)
    {
        string doc = Base;
        // Next(11) gives 0 to 10, and 10 falls to the default branch. A new case needs a higher
        // bound, and any extra random call changes all later documents of a seed.
        switch (rng.Next(11))
        {
            // The cut lies between 0 and Length - 1, so at least the closing brace is lost and the
            // document is never complete.
            case 0: doc = doc[..rng.Next(doc.Length)]; break;
            case 1: doc = ReplaceValue(doc, Keys[rng.Next(Keys.Length)], WrongValue(rng)); break;
            case 2: doc = ReplaceValue(doc, "gameplay_helper", "\"" + new string('x', rng.Next(100_000, 2_000_000)) + "\""); break;
            case 3:
                {
                    // The range straddles the depth limit of 64. The outer object takes one level,
                    // so 63 nested arrays still parse and 64 do not.
                    int depth = rng.Next(60, 5000);
                    var open = rng.Next(2) == 0 ? "[" : "{\"a\":";
                    var close = open == "[" ? "]" : "}";
                    doc = ReplaceValue(doc, Keys[rng.Next(Keys.Length)], string.Concat(Enumerable.Repeat(open, depth)) + "1" + string.Concat(Enumerable.Repeat(close, depth)));
                    break;
                }
            case 4:
                {
                    var chars = doc.ToCharArray();
                    for (int i = rng.Next(1, 8); i > 0; i--) chars[rng.Next(chars.Length)] = Stray[rng.Next(Stray.Length)];
                    doc = new string(chars);
                    break;
                }
            case 5: doc = new[] { "[]", "5", "\"text\"", "null", "true", "", "   ", "{}", "{\"a\":1}{\"b\":2}" }[rng.Next(9)]; break;
            case 6: doc = ReplaceValue(doc, "gameplay_helper", "{ \"miniStorageSize\": " + WrongNumber(rng) + ", \"miniRAMSize\": " + WrongNumber(rng) + " }"); break;
            case 7: doc = doc.Insert(rng.Next(doc.Length), "/* note */ ,"); break;
            case 8: doc = doc.Replace("\"gameplay_helper\"", "\"gameplay_helper\": 1, \"gameplay_helper\""); break;
            // Writes the key twice, first with 1 and then with the record. The parser accepts
            // duplicates, so this document still counts as usable.
            case 9:
                {
                    var bytes = Encoding.UTF8.GetBytes(doc);
                    for (int i = rng.Next(1, 20); i > 0; i--) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
                    // Returned as bytes, since the overwritten ones may no longer be valid UTF-8
                    // and must reach the file unchanged.
                    return bytes;
                }
            default:
                {
                    var bytes = new byte[rng.Next(0, 4096)];
                    rng.NextBytes(bytes);
                    return bytes;
                }
        }
        return Encoding.UTF8.GetBytes(doc);
    }

    static string WrongValue(Random rng) => rng.Next(8) switch
    {
        0 => "12345",
        1 => "true",
        2 => "null",
        3 => "[\"a\", {}, 3.5]",
        4 => "\"{ broken\"",
        5 => "-1e400",
        6 => "{ \"miniStorageSize\": \"fifty\" }",
        _ => "\"\"",
    };

    /// <summary>
    /// Numbers that do not fit an int field: one beyond 64 bits, a fraction, and -2147483649, which
    /// is one below the smallest int; the rest are not numbers at all.
    /// </summary>
    static string WrongNumber(Random rng) => rng.Next(6) switch
    {
        0 => "99999999999999999999",
        1 => "1.5",
        2 => "\"7\"",
        3 => "-2147483649",
        4 => "null",
        _ => "[]",
    };

    /// <summary>
    /// Parses the document, so it must still be valid at this point, and writes it out again with
    /// one value exchanged. The new value goes in as raw text without a check, which is how broken
    /// or overly deep values get in.
    /// </summary>
    static string ReplaceValue(string doc, string key, string value)
    {
        using var d = JsonDocument.Parse(doc);
        var parts = d.RootElement.EnumerateObject().Select(p => $"\"{p.Name}\": " + (p.Name == key ? value : p.Value.GetRawText()));
        return "{" + string.Join(",", parts) + "}";
    }

    /// <summary>
    /// The expected answer for both tests. Its options, including trailing commas, skipped comments
    /// and depth 64, have to agree with what the real reader accepts, or the comparisons fail.
    /// Invalid UTF-8 is replaced during decoding and does not throw.
    /// </summary>
    static bool IsUsableObject(byte[] bytes)
    {
        try
        {
            var text = Encoding.UTF8.GetString(bytes);
            using var d = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 });
            return d.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (Exception) { return false; }
    }

    [Fact]
    public void A_thousand_mutated_documents_never_throw_and_unusable_ones_leave_the_defaults()
    {
        var rng = new Random(20260601);
        var path = Path.Combine(Root, "remote.json");
        Log.Quiet = true;
        try
        {
            for (int i = 0; i < 1000; i++)
            {
                var bytes = Mutate(rng);
                File.WriteAllBytes(path, bytes);
                // The reset clears static state left by the previous document, so it has to come
                // before the asset root and the remote service are set again.
                StaticReset.ResetAll();
                LocalAssetHost.Root = AssetDir;
                PlatformServices.RemoteConfig = new JsonDocumentRemoteConfig(path);

                var go = new GameObject("Services " + i);
                go.AddComponent<AnalyticsManager>();
                go.AddComponent<AnalyticsServiceSdk>();
                go.AddComponent<RemoteManager>();
                // Stays null if the event never fires, so the later comparison also catches a
                // fetch that ended without a report.
                bool? fetched = null;
                RemoteManager.OnFetchCompleted += ok => fetched = ok;
                // Negative values that appear nowhere in Base or the wrong numbers, so reading -5
                // and -6 shows that the fallback was used.
                var fallback = new TuningStub { miniStorageSize = -5, miniRAMSize = -6 };
                var tuning = RemoteManager.LoadAsync("gameplay_helper", fallback);
                // These reads pass no default and may well give null; only their completion
                // without an exception is checked.
                var others = Keys.Where(k => k != "gameplay_helper").Select(k => RemoteManager.LoadAsync<Dictionary<string, JsonElement>>(k)).ToList();

                // A timeout is turned into a failure that names the document, because a hanging
                // read would otherwise not tell which input caused it.
                try { Pump(() => tuning.IsCompleted && others.All(t => t.IsCompleted), 10, "the reads"); }
                catch (TimeoutException) { Assert.Fail($"document {i} left a read waiting"); }

                Assert.True(tuning.IsCompletedSuccessfully, $"document {i}: {tuning.Exception}");
                Assert.All(others, t => Assert.True(t.IsCompletedSuccessfully, $"document {i}: {t.Exception}"));
                Assert.NotNull(Value(tuning));
                bool usable = IsUsableObject(bytes);
                Assert.Equal((bool?)usable, fetched);
                // Usable documents are not checked for values, since a mutation may have changed
                // the record or left it alone.
                if (!usable) Assert.Equal((-5, -6), (Value(tuning)!.miniStorageSize, Value(tuning)!.miniRAMSize));
                GameObject.DestroyImmediate(go);
            }
        }
        finally { Log.Quiet = false; }
    }

    [Fact]
    public void The_document_reader_never_throws_on_mutated_text()
    {
        var rng = new Random(7);
        for (int i = 0; i < 1000; i++)
        {
            var bytes = Mutate(rng);
            var text = Encoding.UTF8.GetString(bytes);
            bool ok = JsonDocumentRemoteConfig.TryParseDocument(text, out var values, out var error);
            // Agreement is required both ways: accepting a broken document fails the test just as
            // refusing a good one does.
            Assert.Equal(IsUsableObject(bytes), ok);
            if (!ok) Assert.False(string.IsNullOrEmpty(error));
            else Assert.All(values.Values, v => Assert.NotNull(v));
        }
    }
}
