using System.Text;
using CsCheck;
using Quillmarsh.Platform;
using Quillmarsh.Progression;
using Quillmarsh.Services;
using Quillmarsh.Tests.Progression;

namespace Quillmarsh.Tests.Services;

/// <summary>
/// Every reader of stored text survives any text: random mutations of a real record (bytes flipped, cut,
/// repeated, hostile snippets such as lone surrogate escapes, invalid UTF-8, huge numbers and deep nesting
/// spliced in) either read or are refused, and never throw. What reads re-encodes to what was read.
/// </summary>
public class HostileRecordTests
{
    private static readonly Lazy<byte[]> Veteran = new(() =>
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string f = Path.Combine(dir.FullName, "docs", "records", "veteran.json");
            if (File.Exists(f)) return File.ReadAllBytes(f);
        }
        throw new FileNotFoundException("docs/records/veteran.json");
    });

    private static readonly string[] Snippets =
    {
        "\\udc00", "\\ud800", "\\ud83d\\ude00", "\\u0000", "\"", "\\", "{", "}", "[", "]", ",", ":", "null", "true", "-",
        "9999999999999999999999", "1e400", "-0", "0.5", "\"Dia\":", "\"UnitDeck\":\"9/9/-7/0/0/0\",", "\"Dia\":-5,",
        new string('[', 200), new string('{', 70), "\"T/T/T\"", "//", "\u00e9", "\ud55c",
    };

    private static readonly Gen<byte[]> Snippet = Gen.OneOf(
        Gen.OneOfConst(Snippets).Select(s => Encoding.UTF8.GetBytes(s)),
        Gen.Byte.Array[1, 4],                                    // any bytes, invalid UTF-8 among them
        Gen.OneOfConst(new byte[] { 0xFF }, new byte[] { 0xC3 }, new byte[] { 0xED, 0xB0, 0x80 }, new byte[] { 0xF0, 0x9F }));

    /// <summary>One to four edits of the record's bytes: a flip, an insertion, a cut or a repeat.</summary>
    private static readonly Gen<byte[]> Mutated =
        Gen.Select(Gen.Int[0, 3], Gen.Int[0, int.MaxValue], Gen.Int[1, 40], Snippet, Gen.Byte)
            .Array[1, 4]
            .Select(edits =>
            {
                var b = new List<byte>(Veteran.Value);
                foreach (var (kind, at, len, snippet, flip) in edits)
                {
                    int i = b.Count == 0 ? 0 : at % b.Count;
                    switch (kind)
                    {
                        case 0: if (b.Count > 0) b[i] ^= (byte)(flip | 1); break;
                        case 1: b.InsertRange(i, snippet); break;
                        case 2: b.RemoveRange(i, Math.Min(len, b.Count - i)); break;
                        default: b.InsertRange(i, b.GetRange(i, Math.Min(len, b.Count - i))); break;
                    }
                }
                return b.ToArray();
            });

    /// <summary>The path a stored record takes: bytes to text, text to values, values into a record.</summary>
    private static SAVE? Load(byte[] bytes)
    {
        string text;
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { return null; } // the store refuses it as text that is not UTF-8
        var read = RecordJson.ReadRecord(text);
        if (!read.Ok) return null;
        var save = new SAVE(RecordGen.Created);
        save.Set_Save(read.Values!);
        Assert.True(save.HasSetSaveComplete);
        return save.SetSaveErrors.Count == 0 ? save : null;
    }

    [Fact]
    public void Twenty_thousand_mutations_of_a_real_record_never_throw_and_what_reads_re_encodes_to_itself()
    {
        int read = 0, refused = 0;
        Mutated.Sample(bytes =>
        {
            var save = Load(bytes);
            if (save == null) { Interlocked.Increment(ref refused); return; }
            Interlocked.Increment(ref read);
            string json = RecordJson.Write(save.ToStringForFB());
            var again = Load(Encoding.UTF8.GetBytes(json));
            Assert.NotNull(again);
            var first = save.ToStringForFB().ToValues();
            var second = again!.ToStringForFB().ToValues();
            first["LogInCount"] = (long)RecordGen.CountedLogin(save.LogInCount);
            Assert.Equal(first, second);
        }, iter: 20_000);
        Assert.Equal(20_000, read + refused);
        Assert.True(read > 0 && refused > 0, $"read {read}, refused {refused}");
    }

    [Fact]
    public void Mutated_settings_files_never_throw_and_keep_the_account_key_when_its_line_is_untouched()
    {
        string dir = Directory.CreateTempSubdirectory("quillmarsh-hostile-prefs-").FullName;
        try
        {
            var p = new JsonFilePreferences(Path.Combine(dir, "seed.json"));
            p.SetFloat("BGM_Volume", 0.4f); p.SetInt("Settings_Language", 1); p.SetString("Note", "한국어 ok");
            p.SetString("iOSGuestUID", "0123456789abcdef0123456789abcdef");
            p.Save();
            byte[] good = File.ReadAllBytes(Path.Combine(dir, "seed.json"));
            int keyAt = Encoding.UTF8.GetString(good).IndexOf("\"iOSGuestUID\"", StringComparison.Ordinal);
            Gen.Select(Gen.Int[0, int.MaxValue], Snippet).Sample((at, snippet) =>
            {
                int i = at % good.Length;
                var bytes = good.Take(i).Concat(snippet).Concat(good.Skip(i)).ToArray();
                string path = Path.Combine(dir, Guid.NewGuid().ToString("N") + ".json");
                File.WriteAllBytes(path, bytes);
                var back = new JsonFilePreferences(path, new DevLog());
                // an edit well away from the key's own line leaves the account reachable
                if (Math.Abs(i - keyAt) > 60 && back.HasKey("Settings_Language"))
                    Assert.Equal("0123456789abcdef0123456789abcdef", back.GetString("iOSGuestUID"));
            }, iter: 2_000);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
