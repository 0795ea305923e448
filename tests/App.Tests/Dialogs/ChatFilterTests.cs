/*
 * Tests profanity filtering in two stages: how a BadWordFilter built from a word list finds words
 * in a text, and how ChatMsg uses them to star, cut or hide a line. The filter returns matches as
 * they are spelled in the text, and ChatMsg replaces those exact strings according to the level,
 * unless the table's group is private. A message keeps the words found at its creation until it is
 * recreated. Filter, level and Game.groupId are static, so tests that set the group restore null
 * in a finally block.
 */
namespace CardTable.App.Tests.Dialogs;

[Collection("Engine")]
public sealed class BadWordFilterTests : DialogTestBase
{
    /// <summary>
    /// One entry per line, with # lines ignored. A trailing star allows a longer ending and a
    /// leading star a longer beginning; ass has neither, so it must stand alone.
    /// </summary>
    private static readonly BadWordFilter Filter = BadWordFilter.FromListText("""
        # test list
        shit*
        ass
        *fuck*
        cunt*
        कमीना
        """);

    [Theory]
    [InlineData("well SHIT happens", new[] { "SHIT" })]
    [InlineData("sh1t and Sh!t", new[] { "sh1t" })]
    [InlineData("what a shiiit move", new[] { "shiiit" })]
    [InlineData("shitty play, shitty", new[] { "shitty" })]
    [InlineData("motherfucker", new[] { "motherfucker" })]
    [InlineData("you ass, Ass and @ss", new[] { "ass", "Ass", "@ss" })]
    [InlineData("class pass assistant as Scunthorpe", new string[0])]
    [InlineData("तू कमीना है", new[] { "कमीना" })]
    [InlineData("", new string[0])]
    public void Finds_each_word_as_it_stands_in_the_text(string text, string[] expected)
    {
        Assert.Equal(expected, Filter.FindBadWords(text));
        // Each result must be a literal piece of the text, because the later replacement searches
        // for that exact string.
        foreach (var w in expected) Assert.Contains(w, text, StringComparison.Ordinal);
    }

    [Fact]
    public void Shipped_lists_load_from_the_resources_and_find_words()
    {
        var shipped = BadWordFilter.LoadFromResources();
        // A floor rather than the exact count, so entries can be added without touching this test.
        Assert.True(shipped.entryCount > 50);
        Assert.Equal(new[] { "Fucking" }, shipped.FindBadWords("Fucking good luck!"));
        Assert.Empty(shipped.FindBadWords("Good luck! Well played, nice going"));
    }

    [Fact]
    public void Missing_word_lists_give_an_empty_filter_and_an_error_line()
    {
        // A missing resource gives a filter that finds nothing instead of an exception, so the
        // error line is what reveals that filtering is off.
        var none = BadWordFilter.LoadFromResources("BadWords/nothing-here");
        Assert.Empty(none.FindBadWords("shit"));
        Assert.Contains(lines, l => l.level == PlatformLog.Level.Error && l.line.Contains("BadWords/nothing-here"));
    }
}

[Collection("Engine")]
public sealed class ChatFilterLevelTests : DialogTestBase
{
    private const string Line = "this shit is bad shit";

    private static readonly List<string> Words = new() { "shit" };

    /// <summary>
    /// UNSET acts like REPLACE_LINE, and an undefined value such as 42 acts like NONE. HIDE_WORD
    /// keeps the spaces around the word, hence the double space after "this" and the one at the
    /// end.
    /// </summary>
    [Theory]
    [InlineData(ProfinityFilterLevel.UNSET, "{ * Filtered * }")]
    [InlineData(ProfinityFilterLevel.REPLACE_LINE, "{ * Filtered * }")]
    [InlineData(ProfinityFilterLevel.NONE, Line)]
    [InlineData(ProfinityFilterLevel.REPLACE_WORD, "this s*** is bad s***")]
    [InlineData(ProfinityFilterLevel.HIDE_WORD, "this  is bad ")]
    [InlineData(ProfinityFilterLevel.HIDE_LINE, "")]
    [InlineData((ProfinityFilterLevel)42, Line)]
    public void Public_table_filters_by_level(ProfinityFilterLevel level, string expected)
    {
        Assert.Equal(expected, ChatMsg.FilteredMessage(Line, Words, level, privateGroup: false));
    }

    [Theory]
    [InlineData(ProfinityFilterLevel.REPLACE_LINE)]
    [InlineData(ProfinityFilterLevel.REPLACE_WORD)]
    [InlineData(ProfinityFilterLevel.HIDE_LINE)]
    public void Private_group_table_is_never_filtered(ProfinityFilterLevel level)
    {
        // The words would match this line, so the privateGroup flag alone keeps it unchanged.
        Assert.Equal(Line, ChatMsg.FilteredMessage(Line, Words, level, privateGroup: true));
    }

    [Fact]
    public void Replacement_is_exact_and_case_sensitive_and_applies_words_in_order()
    {
        // Shit first turns into S***, then shit into s***. If case were ignored, the first word
        // would turn both into S***.
        var words = new List<string> { "Shit", "shit" };
        Assert.Equal("S*** and s***", ChatMsg.FilteredMessage("Shit and shit", words, ProfinityFilterLevel.REPLACE_WORD, false));
    }

    [Fact]
    public void A_starred_word_keeps_a_surrogate_pair_whole()
    {
        // The first letter is one character made of two UTF-16 units. Stars start after the whole
        // character, so three characters give one letter and two stars.
        var word = "\U0001D4EEkk";
        var result = ChatMsg.FilteredMessage("x " + word, new List<string> { word }, ProfinityFilterLevel.REPLACE_WORD, false);
        Assert.Equal("x \U0001D4EE**", result);
    }

    [Fact]
    public void Line_uses_the_stored_level_and_the_table_group()
    {
        BadWordFilter.instance = BadWordFilter.FromListText("shit");
        Game.groupId = "public1";
        try
        {
            // The words are searched for as the message is made, so the filter must be set by now.
            // Level and group are read at each call, so changing them alters the result for the
            // same message.
            var msg = new ChatMsg("Ann", Line);
            Assert.Equal(new[] { "shit" }, msg.badWords);
            Assert.Equal("{ * Filtered * }", msg.FilteredMessageCached());
            TQStorage.profLevel = ProfinityFilterLevel.REPLACE_WORD;
            Assert.Equal("this s*** is bad s***", msg.FilteredMessageCached());
            Game.groupId = "myFriends";
            Assert.Equal(Line, msg.FilteredMessageCached());
            Assert.Equal(Line, msg.msg);
        }
        finally
        {
            Game.groupId = null;
        }
    }

    [Fact]
    public void Recreated_filter_reads_the_words_again()
    {
        BadWordFilter.instance = BadWordFilter.FromListText("bad");
        Game.groupId = "public2";
        try
        {
            TQStorage.profLevel = ProfinityFilterLevel.HIDE_WORD;
            var msg = new ChatMsg("Ann", "a bad dog");
            // Swapping the filter leaves the words held by the message alone: the cached call
            // still removes bad, while the recreated call searches again and stores dog.
            BadWordFilter.instance = BadWordFilter.FromListText("dog");
            Assert.Equal("a  dog", msg.FilteredMessageCached());
            Assert.Equal("a bad ", msg.FilteredMessageRecreated());
            Assert.Equal(new[] { "dog" }, msg.badWords);
        }
        finally
        {
            Game.groupId = null;
        }
    }

    /// <summary>
    /// Throws on each lookup, to reach the path where ChatMsg can't learn which words are bad.
    /// </summary>
    private sealed class BrokenFilter : IBadWordFilter
    {
        public List<string> FindBadWords(string? text) => throw new InvalidOperationException("lists unreadable");
    }

    [Fact]
    public void A_filter_failure_hides_the_line_instead_of_showing_it_unfiltered()
    {
        BadWordFilter.instance = new BrokenFilter();
        Game.groupId = "public1";
        try
        {
            // NONE would normally show the line raw, so the empty result proves that a failed
            // filter outranks the level. The raw text stays in msg.
            TQStorage.profLevel = ProfinityFilterLevel.NONE;
            var msg = new ChatMsg("Ann", "anything at all");
            Assert.True(msg.filterFailed);
            Assert.Equal("", msg.FilteredMessageCached());
            Assert.Equal("", ChatMsg.FilteredMessageLive("anything at all"));
            Assert.Equal("anything at all", msg.msg);
        }
        finally
        {
            Game.groupId = null;
        }
    }

    [Fact]
    public void System_lines_have_the_system_sender()
    {
        var msg = new ChatMsg("Ann Joined");
        Assert.Equal("System", msg.sender);
        Assert.Equal("Ann Joined", msg.msg);
    }
}
