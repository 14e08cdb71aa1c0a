/*
 * Feeds damaged settings files to SettingsStore and damaged markup to RichText, and checks rules
 * that must hold for every input instead of exact results. FuzzRun supplies the mutations, runs
 * the check over the generated inputs and describes an input for the report. Inputs start from
 * valid samples, so many of them get past the first parsing step.
 */
using System.Text;
using CsCheck;
using Sonavera.Testing;
using Xunit.Abstractions;

namespace Sonavera.Engine.Tests.Services;

/// <summary>
/// Random and mutated inputs for the stored settings file and for the markup of label texts: no
/// exception escapes, no input takes long, and a settings file is either read and left as it is
/// or moved aside whole. A short run by default; see <see cref="FuzzRun"/> for the long one.
/// </summary>
public sealed class StoredDataFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Writes the sample through the store itself, so it always has the current format. The values
    /// cover NaN, a large negative number kept as text, escapes and characters outside ASCII.
    /// </summary>
    static byte[] SettingsSeed()
    {
        using var tmp = new TempDir();
        var store = new SettingsStore(tmp[SettingsStore.FileName]);
        store.SetInt("LoginCount", 42);
        store.SetFloat("volume", 0.25f);
        store.SetFloat("nan", float.NaN);
        store.SetString("LastLoginTime", "-8585471234567890123");
        store.SetString("quote \"key\" ü", "línea\nzwei\t\"x\" 😀");
        Assert.True(store.Save());
        return File.ReadAllBytes(store.FilePath);
    }

    [Fact]
    public void A_settings_file_is_read_and_kept_or_moved_aside_whole()
    {
        var seed = SettingsSeed();
        // Three of five draws damage raw bytes, with or without a byte order mark in front; the
        // others damage the text before it is encoded.
        var inputs = Gen.Frequency(
            (3, FuzzRun.MutatedBytes(seed, [0xEF, 0xBB, 0xBF, .. seed])),
            (2, FuzzRun.Mutated(Encoding.UTF8.GetString(seed)).Select(Encoding.UTF8.GetBytes)));
        using var f = new EngineFixture();
        FuzzRun.Check("settings file", inputs, bytes =>
        {
            using var tmp = new TempDir();
            var path = tmp[SettingsStore.FileName];
            File.WriteAllBytes(path, bytes);
            // One fixture serves all inputs, so its log is emptied under the lock before each.
            lock (f.Logs) f.Logs.Clear();

            // Loading happens in the constructor, and a file it cannot read is gone from its path
            // afterwards. That is what the branch below tests.
            var store = new SettingsStore(path, f.Rt.Logger);

            if (File.Exists(path))
            {
                // Read: the file is as it was, and a save keeps every value it held.
                Assert.Equal(bytes, File.ReadAllBytes(path));
                // Keys and texts are taken before the save, then compared with what a second store
                // reads back.
                var keys = store.Keys.ToArray();
                var texts = keys.Select(k => store.GetString(k, "?")).ToArray();
                store.SetInt("fuzz", 1);
                Assert.True(store.Save());
                var again = new SettingsStore(path);
                // Both sides are sorted, so the order of keys in the file does not matter.
                Assert.Equal(keys.Append("fuzz").Order(StringComparer.Ordinal), again.Keys.Order(StringComparer.Ordinal));
                Assert.Equal(texts, keys.Select(k => again.GetString(k, "?")));
            }
            else
            {
                Assert.Empty(store.Keys);
                Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(tmp.Path, "*.corrupt"))));
            }
        }, inputs: 400, FuzzRun.Describe, output);
    }

    [Fact]
    public void Any_label_markup_is_laid_out_in_runs_that_cover_the_shown_text()
    {
        var texts = Gen.Frequency(
            (6, FuzzRun.Mutated("<b>Bold</b> and <i>italic <size=80%>small <color=#ff00ffcc>pink</color></size></i>",
                "<size=20>Title</size>\n<color=red>warn</color> <color=#abc>x</color> </b> <unknown> a < b > c")),
            (1, FuzzRun.LongLine("<b>", "<", "</i>", "<size=", "<color=#", "<b><i><size=2em><color=red>")));
        // Reused for all inputs, so each Parse has to replace the earlier result completely.
        var parsed = new ParsedText();
        FuzzRun.Check("label markup", Gen.Select(texts, Gen.Bool), t =>
        {
            var (text, upper) = t;
            RichText.Parse(text, rich: true, upperCase: upper, parsed);
            Assert.NotEmpty(parsed.Runs);
            // Holds the end of the previous run. Each run must start there and the last must end
            // at the text's length, which rules out gaps and overlaps but allows empty runs.
            int at = 0;
            foreach (var run in parsed.Runs)
            {
                Assert.Equal(at, run.Start);
                Assert.True(run.End >= run.Start);
                at = run.End;
            }
            Assert.Equal(parsed.Display.Length, at);
            Assert.True(RichText.Strip(text).Length <= text.Length);
        }, inputs: 600, t => FuzzRun.Describe(t.Item1), output);
    }
}
