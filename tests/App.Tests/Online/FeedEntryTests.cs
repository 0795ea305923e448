/*
 * Checks how feed entries are turned into stored text and back. A body is encrypted, and each
 * cipher byte is written as three decimal digits; reading undoes both steps and then parses the
 * JSON. The tests climb from the digit codec through the text wrapper to sealed posts, garbled
 * entries and the action records carried inside a body. Key and vector are static in
 * FeedCipherSettings, so code that calls Set has to call Reset before text wrapped under the usual
 * pair reads again.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace CardTable.App.Tests.Online;

[Collection("Engine")]
public sealed class FeedEntryTests : OnlineTestBase
{
    private static readonly TQFireGame.RivoFireEncryptoAES aes = new();

    [Fact]
    public void BytesAreThreeDigitsEachWithLeadingZeros()
    {
        // The fixed width replaces a separator: 9 becomes 009, so the reader can cut the text
        // every three digits, as 005|042|200 below.
        Assert.Equal("000009010099100255", aes.ByteArrToString(new byte[] { 0, 9, 10, 99, 100, 255 }));
        Assert.Equal("", aes.ByteArrToString(Array.Empty<byte>()));
        Assert.Equal(new byte[] { 5, 42, 200 }, aes.StrToByteArray("005042200"));
    }

    /// <summary>
    /// "12" and "1234" break the group length and "256" exceeds a byte. "-12" and " 12" do have
    /// three characters and a lenient integer parse would take them, so each character has to be a
    /// digit.
    /// </summary>
    [Theory]
    [InlineData("12")]
    [InlineData("1234")]
    [InlineData("256")]
    [InlineData("12a")]
    [InlineData("-12")]
    [InlineData(" 12")]
    public void DigitTextThatIsNotWholeGroupsOfBytesIsRefused(string text) =>
        Assert.Throws<FormatException>(() => aes.StrToByteArray(text));

    [Fact]
    public void EmptyDigitTextFailsWithItsMessage()
    {
        var e = Assert.Throws<FormatException>(() => aes.StrToByteArray(""));
        Assert.Equal("Invalid string value in StrToByteArray", e.Message);
    }

    /// <summary>
    /// PKCS7 adds at least one byte, so a full block grows by another: 15 bytes fill one block of
    /// 16, or 48 digits, while 16 bytes need two blocks, or 96. 33 bytes round up to 48, or 144
    /// digits.
    /// </summary>
    [Theory]
    [InlineData(0, 48)]
    [InlineData(15, 48)]
    [InlineData(16, 96)]
    [InlineData(33, 144)]
    public void CipherTextIsWholeBlocksOfFortyEightDigits(int bodyBytes, int digits) =>
        Assert.Equal(digits, TQFireGame.WrapUpString(new string('a', bodyBytes)).Length);

    /// <summary>
    /// The Arabic, Hindi and emoji cases take several UTF-8 bytes per character, so a mix-up of
    /// character count and byte count would show here.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"ms\":\"hello\"}")]
    [InlineData("مرحبا بالجميع")]
    [InlineData("नमस्ते दोस्तों")]
    [InlineData("emoji 🂡 and \"quotes\" \\ slash")]
    public void TextsSurviveTheRoundTrip(string text)
    {
        var wrapped = TQFireGame.WrapUpString(text);
        Assert.Matches("^[0-9]*$", wrapped);
        Assert.Equal(text, TQFireGame.CleanUpString(wrapped));
    }

    /// <summary>
    /// A round trip would also pass if both directions shared the same mistake. Comparing with the
    /// platform's AES pins the actual bytes, which stored entries depend on.
    /// </summary>
    [Fact]
    public void TheCipherIsAes256CbcPkcs7UnderTheSharedPair()
    {
        using var reference = Aes.Create();
        reference.Key = FeedCipherSettings.defaultKey;
        reference.IV = FeedCipherSettings.defaultVector;
        var expected = reference.EncryptCbc(Encoding.UTF8.GetBytes("body"), reference.IV, PaddingMode.PKCS7);
        Assert.Equal(expected, aes.Encrypt("body"));
        Assert.Equal(32, FeedCipherSettings.Key.Length);
        Assert.Equal(16, FeedCipherSettings.Vector.Length);
    }

    [Fact]
    public void AnotherKeyIsASettingAndEntriesOfTheOtherKeyDoNotRead()
    {
        var wrapped = TQFireGame.WrapUpString("{\"ms\":\"hi\"}");
        // The new pair is in force for the whole process from here until Reset. Decrypting under
        // it yields bytes whose padding does not fit, which surfaces as a CryptographicException.
        FeedCipherSettings.Set(Enumerable.Range(1, 32).Select(i => (byte)i).ToArray(), new byte[16]);
        Assert.ThrowsAny<CryptographicException>(() => TQFireGame.CleanUpString(wrapped));
        // 16 bytes is a valid AES key length in general, but Set takes only the 32 of AES-256.
        Assert.Throws<ArgumentException>(() => FeedCipherSettings.Set(new byte[16], new byte[16]));
        FeedCipherSettings.Reset();
        Assert.Equal("{\"ms\":\"hi\"}", TQFireGame.CleanUpString(wrapped));
    }

    [Fact]
    public void AnEntryIsSealedWithItsSenderAndOpenedBackToItsRecord()
    {
        var move = new MoveFeedModel { round = 2, trick = 3, suit = (int)Suit.Color.Hearts, gameVal = 12 };
        var post = TablesPvt.FeedPost.NewInsatnce(FeedEntryType.MoveMade, FeedJson.Write(move));
        post.Seal("u1");
        var stored = post.fireDic();
        // ".sv" is the database's placeholder for a server value, so the time comes from the
        // server and not from the device.
        Assert.Equal(".sv", stored["tc"]!.AsObject().Single().Key);

        var body = TQFireGame.CleanUpString(post.ed!);
        // The action record is a JSON string inside the JSON body, hence the doubled escaping.
        // Hearts is written as 4 and MoveMade as 5.
        Assert.Equal("{\"ad\":\"{\\\"rd\\\":2,\\\"tk\\\":3,\\\"st\\\":4,\\\"gv\\\":12}\",\"fi\":5,\"uf\":\"u1\"}", body);

        // A number stands in "tc" here, as it does once the server has replaced the placeholder.
        Assert.True(TablesPvt.FeedPost.TryRead("CM3X", new JsonObject { ["ed"] = post.ed, ["tc"] = 99 }, out var read, out var error));
        Assert.Null(error);
        Assert.Equal(FeedEntryType.MoveMade, read!.baseData.fi);
        Assert.Equal(99, read.tc);
        var back = read.baseData.ReadAction<MoveFeedModel>()!;
        Assert.Equal((2, 3, 4, 12), (back.round, back.trick, back.suit, back.gameVal));
    }

    public static TheoryData<string, JsonNode?> GarbledEntries()
    {
        string good = TQFireGame.WrapUpString("{\"ad\":\"{}\",\"fi\":5,\"uf\":\"u1\"}");
        string otherKey;
        // The switch is only for the "other key" row. Reset has to come before the rows below,
        // because the last three must decrypt properly to reach the JSON checks.
        FeedCipherSettings.Set(new byte[32], new byte[16]);
        otherKey = TQFireGame.WrapUpString("{\"ad\":\"{}\",\"fi\":5,\"uf\":\"u1\"}");
        FeedCipherSettings.Reset();
        // Each row fails at a different stage. "cut block" takes the 96 digits of the good entry,
        // drops one block of 48 and adds a group of three: 51 digits are 17 whole bytes, so the
        // digit codec accepts them and only the cipher refuses.
        return new TheoryData<string, JsonNode?>
        {
            { "empty", new JsonObject { ["ed"] = "", ["tc"] = 1 } },
            { "missing", new JsonObject { ["tc"] = 1 } },
            { "not an object", JsonValue.Create("005042200") },
            { "partial group", new JsonObject { ["ed"] = good[..^1] } },
            { "above 255", new JsonObject { ["ed"] = "999" + good[3..] } },
            { "cut block", new JsonObject { ["ed"] = good[..^48] + good[..3] } },
            { "other key", new JsonObject { ["ed"] = otherKey } },
            { "not json", new JsonObject { ["ed"] = TQFireGame.WrapUpString("not json") } },
            { "wrong shape", new JsonObject { ["ed"] = TQFireGame.WrapUpString("[1,2]") } },
            { "null body", new JsonObject { ["ed"] = TQFireGame.WrapUpString("null") } },
        };
    }

    [Theory]
    [MemberData(nameof(GarbledEntries))]
    public void GarbledEntriesAreRefusedCleanly(string what, JsonNode? stored)
    {
        Assert.False(TablesPvt.FeedPost.TryRead("AM1", stored, out var post, out var error), what);
        Assert.Null(post);
        Assert.NotNull(error);
    }

    [Fact]
    public void ActionRecordsThatAreNotTheirRecordThrowForTheReaderToReport()
    {
        // The body itself is well formed here; only its inner record is not. ReadAction lets the
        // error out, gives null for the JSON text "null", and throws a FormatException if "ad" was
        // never set.
        var body = new TablesPvt.FeedDecData { fi = FeedEntryType.Bid, ad = "{\"pr\":\"x\"}" };
        Assert.Throws<JsonException>(() => body.ReadAction<BidFeedModel>());
        Assert.Null(new TablesPvt.FeedDecData { ad = "null" }.ReadAction<BidFeedModel>());
        Assert.Throws<FormatException>(() => new TablesPvt.FeedDecData().ReadAction<BidFeedModel>());
    }

    [Theory]
    [InlineData("-12-3-40", new[] { 12, 3, 40 })]
    [InlineData("-12--3-", new[] { 12, 3 })]
    [InlineData("", new int[0])]
    public void DeckTextsGiveTheirIndexes(string cards, int[] indexes)
    {
        Assert.Equal(indexes, new DeckFeedModel { cs = cards }.CardIndexes());
        // CardsText writes one dash before each index, so stray dashes are removed from the input
        // before comparing: "-12--3-" becomes "-12-3".
        if (indexes.Length > 0) Assert.Equal(cards.TrimEnd('-').Replace("--", "-"), DeckFeedModel.CardsText(indexes));
    }

    /// <summary>
    /// A sign, an inner space and a number too large for an int all end in the same exception type,
    /// so a caller has one to catch.
    /// </summary>
    [Theory]
    [InlineData("-12-x")]
    [InlineData("-1 2")]
    [InlineData("-+5")]
    [InlineData("-99999999999")]
    public void DeckTextsWithBadPartsThrowFormatErrors(string cards) =>
        Assert.Throws<FormatException>(() => new DeckFeedModel { cs = cards }.CardIndexes());

    [Fact]
    public void ActionRecordsWriteTheirShortNamesInOrder()
    {
        Assert.Equal("{\"nf\":\"Ann\",\"ub\":\"s1\",\"uf\":\"u1\",\"po\":2}", FeedJson.Write(new OwlFeedModel { nameFirebase = "Ann", uidFacebook = "s1", uidFirebase = "u1", position = 2 }));
        // Unset members are written with their defaults, as "xx" here and "mr":-1 below, so
        // changing a default changes the stored text.
        Assert.Equal("{\"xx\":1}", FeedJson.Write(new GameStartFeedModel()));
        Assert.Equal("{\"rd\":1,\"cs\":\"-1-2\",\"dr\":3,\"mr\":-1,\"di\":7}", FeedJson.Write(new DeckFeedModel { round = 1, cards = "-1-2", dealer = 3, deckIndex = 7 }));
        Assert.Equal("{\"pr\":1,\"rd\":2,\"bd\":5,\"ib\":true,\"bc\":3,\"di\":4}", FeedJson.Write(new BidFeedModel { player = 1, round = 2, bid = 5, isBlindBid = true, bidCount = 3, deckIndex = 4 }));
        Assert.Equal("{\"tp\":3,\"rd\":2}", FeedJson.Write(new TrumpFeedModel { trump = 3, round = 2 }));
        Assert.Equal("{\"ms\":\"hi\"}", FeedJson.Write(new ChatFeedModel { msg = "hi" }));
        Assert.Equal("{\"bn\":-1,\"ib\":false,\"rt\":true,\"hn\":4,\"ks\":1,\"sp\":20,\"bc\":2.5,\"bs\":0,\"py\":0,\"bg\":-1}",
            FeedJson.Write(new PlrTeamSumFeedModel { reachedTarget = true, handsNum = 4, objKotStatus = 1, scrapPoints = 20, basicPoints = 2.5f, bagsPenalty = -1 }));
        var sum = FeedJson.Read<RndSumFeedModel>(FeedJson.Write(new RndSumFeedModel { rd = 4, p1 = new PlrTeamSumFeedModel { bn = 3, bc = 1.5f } }))!;
        Assert.Equal(4, sum.rd);
        Assert.Equal(1.5f, sum.p1!.bc);
        Assert.Null(sum.t4);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(22, true)]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(99, false)]
    public void OnlyTheEightSentTypesAreRead(int type, bool read) => Assert.Equal(read, FeedEntryTypes.IsSentType(type));

    [Fact]
    public void ReliableEntriesArePlayerInfoMovesDecksTrumpsBidsAndSummaries()
    {
        // GetValues returns the members in ascending numeric order, so renumbering a type can
        // break this list as well as adding one.
        var reliable = Enum.GetValues<FeedEntryType>().Where(FeedEntryTypes.IsReliable).ToArray();
        Assert.Equal(new[] { FeedEntryType.OwlData, FeedEntryType.MoveMade, FeedEntryType.RoundNew, FeedEntryType.RecipModifier, FeedEntryType.Bid, FeedEntryType.RoundSummary }, reliable);
    }
}
