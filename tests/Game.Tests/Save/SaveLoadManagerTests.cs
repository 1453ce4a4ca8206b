/*
 * Exercises the save manager on real files in a temporary folder: round trips with each method,
 * path building, the encrypted and JSON layouts, failed and missing loads, and deletion. A test
 * either sets the static save method or keeps the encrypted binary one from the base class, saves
 * SampleRecords, then loads them back or inspects the file through GameFile. Messages are read
 * from the base class's Log, which is cleared just before the step whose output matters.
 */
using System.Text;
using System.Text.Json;
using com.tovikar;
using Gemfall.Engine;

namespace Gemfall.Game.Tests.Save;

/// <summary>
/// Sharing one collection keeps these tests from running in parallel with the other "World"
/// classes, which change the same static save method and data path.
/// </summary>
[Collection("World")]
public class SaveLoadManagerTests : TempDataFolder
{
    /// <summary>
    /// The manager puts its own "/TKData/" in front and a slash behind, so this yields doubled
    /// slashes; the file system treats them as one, which is why GameFile finds the same files.
    /// </summary>
    const string Folder = "/TKData/";

    public static TheoryData<TKSaveLoadManagerMethods> Methods => new()
    {
        TKSaveLoadManagerMethods.Json, TKSaveLoadManagerMethods.JsonEncrypted,
        TKSaveLoadManagerMethods.Binary, TKSaveLoadManagerMethods.BinaryEncrypted,
    };

    /// <summary>
    /// The last arm takes BinaryEncrypted and any value not named above, so a new method needs its
    /// own arm here as well as an entry in Methods.
    /// </summary>
    static ITKSaveLoadManagerMethod Create(TKSaveLoadManagerMethods m) => m switch
    {
        TKSaveLoadManagerMethods.Json => new TKSaveLoadManagerMethodJson(),
        TKSaveLoadManagerMethods.JsonEncrypted => new TKSaveLoadManagerMethodJsonEncrypted(),
        TKSaveLoadManagerMethods.Binary => new TKSaveLoadManagerMethodBinary(),
        _ => new TKSaveLoadManagerMethodBinaryEncrypted(),
    };

    [Theory, MemberData(nameof(Methods))]
    public void Every_method_gives_back_what_it_saved_and_writes_the_same_bytes_twice(TKSaveLoadManagerMethods method)
    {
        TKSaveLoadManager.saveLoadMethod = Create(method);
        var coins = SampleRecords.Coins();
        var hearts = SampleRecords.Hearts();

        TKSaveLoadManager.Save(coins, "GCData.dat", Folder);
        TKSaveLoadManager.Save(hearts, "heart.dat", Folder);
        var first = File.ReadAllBytes(GameFile("GCData.dat"));
        // The second save must overwrite the first with identical bytes. This holds for encrypted
        // files too only while key and vector are derived from fixed text and salt, with nothing
        // random or time-based in the file.
        TKSaveLoadManager.Save(coins, "GCData.dat", Folder);

        Assert.Equal(first, File.ReadAllBytes(GameFile("GCData.dat")));
        SampleRecords.AssertSame(coins, TKSaveLoadManager.Load(typeof(GameCoinData), "GCData.dat", Folder));
        SampleRecords.AssertSame(hearts, TKSaveLoadManager.Load(typeof(HeartData), "heart.dat", Folder));
        // No temporary file may be left beside the records once a save has finished.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(GameFile("x"))!, "*.tmp"));
    }

    [Fact]
    public void Game_files_lie_under_the_doubled_folder_and_the_path_is_concatenated_as_given()
    {
        // The argument is placed between "/TKData/" and "/" unchanged: "x" gives "/TKData/x/", and
        // a folder with its own slashes keeps them. Existing saves are found by this path, so
        // tidying the slashes would have to lead to the same place.
        Assert.Equal(Application.persistentDataPath + "/TKData/x/", TKSaveLoadManager.DetermineSavePath("x"));
        Assert.Equal(Application.persistentDataPath + "/TKData//TKData//", TKSaveLoadManager.DetermineSavePath(Folder));
        Assert.Equal(Application.persistentDataPath + "/TKData/TKSaveLoadManager/", TKSaveLoadManager.DetermineSavePath());

        TKSaveLoadManager.Save(SampleRecords.Hearts(), "heart.dat", Folder);
        Assert.True(File.Exists(GameFile("heart.dat")));
    }

    /// <summary>
    /// The derivation settings are repeated here instead of being read from the encrypter, so a
    /// change to any of them fails this test. Such a change would also leave files already saved
    /// unreadable.
    /// </summary>
    [Fact]
    public void The_encrypted_file_is_whole_blocks_of_cipher_text_that_decrypt_to_the_plain_encoding()
    {
        var hearts = SampleRecords.Hearts();
        using var plain = new MemoryStream();
        // Writes the record straight to memory to obtain the plain bytes that the decrypted file
        // must equal.
        NrbfRecordWriter.Write(plain, hearts);

        TKSaveLoadManager.Save(hearts, "heart.dat", Folder);
        var cipher = File.ReadAllBytes(GameFile("heart.dat"));

        // PKCS7 padding adds 1 to 16 bytes, so a plain length that is already a multiple of 16
        // gains a whole block: 32 bytes become 48, and so do 33.
        Assert.Equal(16 * (plain.Length / 16 + 1), cipher.Length);
        Assert.DoesNotContain("m_iHeartNum", Encoding.UTF8.GetString(cipher));
        // Decrypted independently: PBKDF2-HMAC-SHA1, 1000 rounds, bytes 0-31 key, 32-47 vector, AES-CBC.
        var derived = System.Security.Cryptography.Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes("plinthQuarrelZ"),
            Encoding.ASCII.GetBytes("BrineWordsLiveUp"), 1000, System.Security.Cryptography.HashAlgorithmName.SHA1, 48);
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = derived[..32];
        // In CBC a wrong vector spoils only the first block, so comparing all the bytes checks the
        // vector as well as the key.
        Assert.Equal(plain.ToArray(), aes.DecryptCbc(cipher, derived[32..48], System.Security.Cryptography.PaddingMode.PKCS7));
    }

    [Fact]
    public void The_json_file_is_one_object_with_the_fields_in_declaration_order()
    {
        TKSaveLoadManager.saveLoadMethod = new TKSaveLoadManagerMethodJson();
        TKSaveLoadManager.Save(SampleRecords.Hearts(), "heart.json", Folder);
        TKSaveLoadManager.Save(SampleRecords.Coins(), "coins.json", Folder);

        // Comparing the whole text fixes the field order, the absence of spaces, and the 64-bit
        // time being a bare number instead of a string.
        var heartText = File.ReadAllText(GameFile("heart.json"));
        Assert.Equal("{\"m_iHeartNum\":3,\"m_iMaxHeartNum\":99,\"m_iMaxShowHeartNum\":5,\"m_iGenSecs\":300,\"m_iCurrentGenSecs\":17,\"m_lngGenTime\":639012345678901234}", heartText);
        using var coins = JsonDocument.Parse(File.ReadAllBytes(GameFile("coins.json")));
        var gold = coins.RootElement.GetProperty("listGameCoin")[0];
        Assert.Equal(["m_iValue", "m_iMaxValue", "m_strName", "m_iMaxShowValue"], gold.EnumerateObject().Select(p => p.Name));
        Assert.Equal("gold", gold.GetProperty("m_strName").GetString());
        // Checked on raw bytes because ReadAllText strips a byte-order mark, so the heart text
        // above could not reveal one.
        Assert.NotEqual(0xEF, File.ReadAllBytes(GameFile("coins.json"))[0]); // no byte-order mark
    }

    [Theory]
    [InlineData(TKSaveLoadManagerMethods.JsonEncrypted)]
    [InlineData(TKSaveLoadManagerMethods.BinaryEncrypted)]
    public void A_wrong_key_logs_the_cipher_error_and_loads_nothing(TKSaveLoadManagerMethods kind)
    {
        // The cast gives access to Key while the same instance stays installed as the save method.
        // Changing Key after the save therefore makes the load try another key on the existing
        // file.
        var method = (TKSaveLoadManagerEncrypter)Create(kind);
        TKSaveLoadManager.saveLoadMethod = (ITKSaveLoadManagerMethod)method;
        TKSaveLoadManager.Save(SampleRecords.Hearts(), "heart.dat", Folder);

        // About one wrong key in 256 still produces valid padding by chance. The inputs are fixed,
        // so the result repeats from run to run, but another key text or sample record could fail
        // in a different way.
        method.Key = "plinthQuarrelY";
        Log.Clear();
        var loaded = TKSaveLoadManager.Load(typeof(HeartData), "heart.dat", Folder);

        Assert.Null(loaded);
        var line = Assert.Single(Log.At(LogLevel.Error));
        Assert.StartsWith("[MMSaveLoadManager] Encryption key error: ", line);
        Assert.True(line.Length > "[MMSaveLoadManager] Encryption key error: ".Length); // the cipher's own message follows
        Assert.DoesNotContain(Log.texts, t => t.Contains("plinthQuarrel")); // neither key is ever logged
    }

    [Fact]
    public void The_key_and_salt_come_from_the_settings()
    {
        // Only the salt is given, so the key stays at its default and the failure further down is
        // due to the salt alone.
        TKSaveLoadManager.saveLoadMethod = GameSettings.FromEnvironment(new Dictionary<string, string?> { ["GEMFALL_SAVE_SALT"] = "AnotherSaltOf16!" }).SaveMethod();
        TKSaveLoadManager.Save(SampleRecords.Hearts(), "heart.dat", Folder);
        SampleRecords.AssertSame(SampleRecords.Hearts(), TKSaveLoadManager.Load(typeof(HeartData), "heart.dat", Folder));
        TKSaveLoadManager.saveLoadMethod = new TKSaveLoadManagerMethodBinaryEncrypted();
        Assert.Null(TKSaveLoadManager.Load(typeof(HeartData), "heart.dat", Folder)); // the default salt cannot read it
        // The log is not cleared in this test, so a single error also shows that the first load,
        // with the matching salt, reported none.
        Assert.Single(Log.StartingWith("[MMSaveLoadManager] Encryption key error: "));
    }

    [Fact]
    public void A_name_never_saved_loads_nothing_and_logs_nothing()
    {
        Assert.Null(TKSaveLoadManager.Load(typeof(HeartData), "heart.dat", Folder)); // no folder yet
        // Creates the folder, so that the next load meets a missing file in an existing folder, a
        // different case from the missing folder above.
        TKSaveLoadManager.Save(SampleRecords.Hearts(), "heart.dat", Folder);
        Log.Clear();
        Assert.Null(TKSaveLoadManager.Load(typeof(GameCoinData), "GCData.dat", Folder));
        Assert.Empty(Log.lines);
    }

    [Fact]
    public void DeleteSaveFolder_removes_read_only_files_and_nested_folders()
    {
        TKSaveLoadManager.Save(SampleRecords.Hearts(), "heart.dat", Folder);
        TKSaveLoadManager.Save(SampleRecords.Coins(), "GCData.dat", Folder);
        // Windows refuses to delete a read-only file until the attribute is cleared, so deletion
        // has to clear it, here and in the nested folder.
        File.SetAttributes(GameFile("heart.dat"), FileAttributes.ReadOnly);
        var nested = Path.Combine(Path.GetDirectoryName(GameFile("x"))!, "old");
        Directory.CreateDirectory(nested);
        File.WriteAllText(Path.Combine(nested, "note.txt"), "x");
        File.SetAttributes(Path.Combine(nested, "note.txt"), FileAttributes.ReadOnly);

        TKSaveLoadManager.DeleteSaveFolder(Folder);

        Assert.False(Directory.Exists(Path.GetDirectoryName(GameFile("x"))));
        // Loading after the folder is gone must return null instead of throwing.
        Assert.Null(TKSaveLoadManager.Load(typeof(HeartData), "heart.dat", Folder));
        Assert.Null(TKSaveLoadManager.Load(typeof(GameCoinData), "GCData.dat", Folder));
    }

    [Fact]
    public void DeleteSaveFolder_removes_links_but_not_what_they_point_to()
    {
        TKSaveLoadManager.Save(SampleRecords.Hearts(), "heart.dat", Folder);
        // Lies under the data folder but outside the save folder: DeleteSaveFolder has no business
        // there, while the base class's dispose still clears it away.
        var outside = Path.Combine(DataPath, "elsewhere");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "mine");
        var folder = Path.GetDirectoryName(GameFile("x"))!;
        // as a damaged record kept aside can be: a link to a folder, and a link to a file
        Directory.CreateSymbolicLink(Path.Combine(folder, "heart.dat.damaged-1"), outside);
        File.CreateSymbolicLink(Path.Combine(folder, "heart.dat.damaged-2"), Path.Combine(outside, "keep.txt"));

        // Recursing through the folder link would delete keep.txt, so links have to be removed as
        // entries and not entered.
        TKSaveLoadManager.DeleteSaveFolder(Folder);

        Assert.False(Directory.Exists(folder));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(outside, "keep.txt")));
    }

    [Fact]
    public void DeleteSave_removes_only_that_file()
    {
        TKSaveLoadManager.Save(SampleRecords.Hearts(), "heart.dat", Folder);
        TKSaveLoadManager.Save(SampleRecords.Coins(), "GCData.dat", Folder);
        TKSaveLoadManager.DeleteSave("heart.dat", Folder);
        // Deleting a name that does not exist must pass without an exception.
        TKSaveLoadManager.DeleteSave("never.dat", Folder);
        Assert.False(File.Exists(GameFile("heart.dat")));
        Assert.True(File.Exists(GameFile("GCData.dat")));
    }
}
