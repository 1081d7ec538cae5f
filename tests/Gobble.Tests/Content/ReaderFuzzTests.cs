/*
 * Throws damaged input at three file readers and checks that each copes. Inputs makes the cases
 * from a valid file, Fuzz feeds them to a reader on a worker thread under a time limit, and each
 * test supplies the reader and says which exceptions count as a proper refusal. The sequence
 * depends only on the seed, the seed file, the token list and the order of the random draws, so
 * changing one of these changes the cases.
 */
using System.Text;
using Gobble.Engine.Loop;
using Gobble.Engine.Settings;
using Gobble.Models;
using Xunit;

namespace Gobble.Tests.Content;

/// <summary>
/// The stage, model and settings readers fed random and mutated files (seeded, so a failure repeats; bounded in
/// count and time): each refuses with its own error type, or reads the file, and none hangs.
/// </summary>
public sealed class ReaderFuzzTests
{
    const int Cases = 400;
    /// <summary>
    /// The limit covers all the cases of one test together, not each input.
    /// </summary>
    static readonly TimeSpan Budget = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Pieces of JSON, names the files use, and values at the limits: 1e309 is beyond the largest
    /// double (about 1.8e308) and 99999999999 is beyond a 32-bit integer.
    /// </summary>
    static readonly string[] Tokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "-1", "0", "1e309", "-1e309", "NaN", "1e-320", "99999999999",
        "\"\"", "\"x\"", "\\u0000", "[[0,0],[1,1],[1,0],[0,1]]", "{\"a\":", "\"kind\"", "\"shape\"", "\"at\"", "\"goals\"",
        "\"Heart\"", "2.5", "\uFEFF", "\uFFFD", "\\ud800",
    ];

    /// <summary>Mutations of <paramref name="seed"/> and random token soup, the same for the same <paramref name="random"/>.</summary>
    static IEnumerable<string> Inputs(Random random, string seed)
    {
        for (var i = 0; i < Cases; i++)
        {
            // Every tenth case, 40 of the 400, is 1 to 39 random tokens with no valid file behind
            // it; the others carry one to three mutations.
            if (i % 10 == 9)
            {
                var soup = new StringBuilder();
                for (var n = random.Next(1, 40); n > 0; n--) soup.Append(Tokens[random.Next(Tokens.Length)]);
                yield return soup.ToString();
                continue;
            }
            var text = new StringBuilder(seed);
            // The length is checked before each mutation because a removal or a cut at position 0
            // can leave no text, and then there would be no position to change.
            for (var m = random.Next(1, 4); m > 0 && text.Length > 0; m--)
            {
                var at = random.Next(text.Length);
                switch (random.Next(5))
                {
                    // The count is limited to what is left: with 100 characters and a start at 95,
                    // at most 5 are removed.
                    case 0: text.Remove(at, Math.Min(random.Next(1, 30), text.Length - at)); break;
                    case 1: text.Insert(at, Tokens[random.Next(Tokens.Length)]); break;
                    case 2: text[at] = (char)random.Next(32, 127); break;
                    case 3: text.Length = at; break;
                    default:
                        // Copies a stretch of the text to another place, which can repeat keys or
                        // upset the nesting.
                        var len = Math.Min(random.Next(1, 60), text.Length - at);
                        text.Insert(random.Next(text.Length), text.ToString(at, len));
                        break;
                }
            }
            yield return text.ToString();
        }
    }

    static void Fuzz(string seedFile, int seed, Action<string> read, Func<Exception, bool> isOwnError)
    {
        var text = File.ReadAllText(seedFile);
        Exception? unexpected = null;
        string? input = null;
        // A separate thread lets the test give up on a reader that hangs. Its 16 MB stack leaves
        // room for deep nesting, since a stack overflow cannot be caught and would end the test
        // process. Exceptions are stored and reported after the join, because one escaping this
        // thread would end the process too.
        var worker = new Thread(() =>
        {
            foreach (var s in Inputs(new Random(seed), text))
            {
                // Noted before the read, so that the message for a hang can name the input being
                // read.
                input = s;
                try { read(s); }
                catch (Exception e) when (isOwnError(e)) { }
                catch (Exception e)
                {
                    unexpected = e;
                    return;
                }
            }
        }, 16 * 1024 * 1024);
        worker.Start();
        Assert.True(worker.Join(Budget), $"a reader hung on: {input}");
        Assert.True(unexpected == null, $"{unexpected?.GetType().Name}: {unexpected?.Message}\non input:\n{input}\n{unexpected}");
    }

    [Fact]
    public void Stage_files_are_read_or_refused_with_the_stage_error()
    {
        using var host = new HeadlessHost();
        var kinds = ObstacleKinds.All;
        Fuzz(Path.Combine(StageLoader.DefaultDirectory, "stage2.json"), 11, s => StageData.Parse(s, kinds, "fuzz.json"),
            e => e is InvalidDataException);
    }

    [Fact]
    public void Model_files_are_read_and_built_or_refused_with_the_model_error()
    {
        Fuzz(Path.Combine(ModelLibrary.directory, "19_Hamburger.json"), 12, s =>
        {
            var def = ModelParser.Parse(s, "fuzz.json");
            // Building is part of the case: a definition that the parser accepts must also give a
            // mesh or be refused with the same error type.
            ModelLibrary.BuildMesh(def);
        }, e => e is ModelFormatException);
    }

    [Fact]
    public void Settings_files_are_read_key_by_key_and_saved_again_without_an_error()
    {
        var dir = Directory.CreateTempSubdirectory("gobble-fuzz-");
        try
        {
            var seedFile = Path.Combine(dir.FullName, "seed.json");
            File.WriteAllText(seedFile, "{\"Heart\":3,\"Heart_Charge_Rest_Sec\":\"2026:01:01:12:30:00\",\"StageLevel\":2,\"UserName\":\"하늘 \\\"Sky\\\"\",\"Window_X\":10}");
            var path = Path.Combine(dir.FullName, "settings.json");
            Fuzz(seedFile, 13, s =>
            {
                // Now and then bytes that are not UTF-8 at all, as a damaged disk may leave.
                var bytes = Encoding.UTF8.GetBytes(s);
                // 0xFF never occurs in valid UTF-8. The remainder keeps the index in range: 140
                // ASCII characters give 140 bytes and index 0, while 140 characters in 144 bytes
                // give index 140.
                if (bytes.Length > 0 && s.Length % 7 == 0) bytes[s.Length % bytes.Length] = 0xFF;
                File.WriteAllBytes(path, bytes);
                var store = new SettingsStore(path);
                store.SetInt("Heart", store.GetInt("Heart", 5));
                store.Save();
                var again = new SettingsStore(path);
                // Whatever was read from the damaged file, the value saved must come back the same
                // from a second store.
                Assert.Equal(store.GetInt("Heart", 5), again.GetInt("Heart", 5));
                // Clears the copies set aside for damaged files, which could otherwise pile up
                // over 400 cases. No exception counts as a refusal here, so a failed assert inside
                // the reader also ends the run and is reported with its input.
                foreach (var f in Directory.GetFiles(dir.FullName, "settings.json.corrupt-*")) File.Delete(f);
            }, _ => false);
        }
        finally { dir.Delete(recursive: true); }
    }
}
