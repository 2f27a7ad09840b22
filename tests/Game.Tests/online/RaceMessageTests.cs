/*
 * Checks the texts that racing clients exchange, writing them with GameMessages and reading them
 * back with no game, socket or fixture. A message is a three-character tag followed by its
 * payload: Split parts the two, and the TryRead methods take the payload alone. The tests pin
 * exact output, round trips, refused input and survival of random text. Those that change the
 * current culture put it back in a finally block, so a failed assertion can't leave it set for
 * later tests.
 */
using System.Globalization;
using Tolva.Game.Online;

namespace Tolva.Game.Tests;

/// <summary>The texts of the race messages: their number form, round trips and malformed input.</summary>
public class RaceMessageTests
{
    [Theory]
    [InlineData(12.345671f, "12.34567")]
    [InlineData(-0.5f, "-0.50000")]
    [InlineData(0f, "0.00000")]
    public void Five_decimals_use_a_point_whatever_the_language(float value, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes decimals with a comma, so formatting by the current culture would give
            // 12,34567 here. The ping answer also parts its two numbers with a comma.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(expected, GameMessages.F5(value));
            Assert.Equal("001" + expected, GameMessages.PingText(value));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Stick_report_round_trips_under_a_comma_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
            // An underscore ends every field, the last included. Floats are not cut to five
            // decimals as in F5: 1E-05f is written as 1E-05, so the reader has to accept
            // exponents.
            string text = GameMessages.StickReportText(-3.25f, 271.5f, 1E-05f, 42, 1234.567f);
            Assert.Equal("120-3.25_271.5_1E-05_42_1234.567_", text);
            var (tag, payload) = GameMessages.Split(text);
            Assert.Equal("120", tag);
            Assert.True(GameMessages.TryReadStickReport(payload, out var pose));
            Assert.Equal(new GameMessages.StickPose(-3.25f, 271.5f, 1E-05f, 42, 1234.567f), pose);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Fixed_texts_and_pairs_read_back()
    {
        Assert.Equal("0990", GameMessages.ResultText(true));
        Assert.Equal("0980", GameMessages.ResultText(false));
        Assert.Equal("101?", GameMessages.AskStickText);
        Assert.Equal("1007", GameMessages.StickText(7));
        Assert.Equal("110-12,3", GameMessages.ScoreText(-12, 3));
        // Only the number before the comma comes back; the 3 is not handed out.
        Assert.True(GameMessages.TryReadScore("-12,3", out int score));
        Assert.Equal(-12, score);

        // The echoed time goes in as text and stays unchanged, while the remaining time is
        // formatted: 2.4f becomes 2.40000.
        string answer = GameMessages.PingAnswerText("0.60000", 2.4f);
        Assert.Equal("0020.60000,2.40000", answer);
        Assert.True(GameMessages.TryReadPingAnswer(GameMessages.Split(answer).payload, out var echoed, out var remaining));
        Assert.Equal((0.6f, 2.4f), (echoed, remaining));

        Assert.True(GameMessages.TryReadNameRecord(GameMessages.NameRecord(true, "Max"), out int signedIn, out string name));
        Assert.Equal((1, "Max"), (signedIn, name));
    }

    /// <summary>
    /// Under three characters the whole text is replaced, so "09" yields tag 000 and an empty
    /// payload. Exactly three make a tag, digits or not.
    /// </summary>
    [Theory]
    [InlineData("", "000", "")]
    [InlineData("09", "000", "")]
    [InlineData("-10", "-10", "")]
    [InlineData("200abc", "200", "abc")]
    public void Short_texts_are_keepalives(string message, string tag, string payload) =>
        Assert.Equal((tag, payload), GameMessages.Split(message));

    /// <summary>
    /// NaN and Infinity are valid input to .NET float parsing, so refusing them takes a check
    /// beyond a successful parse. 99999999999 exceeds a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1_2_3_4")]             // four fields
    [InlineData("1,5_2_3_4_5_")]        // a comma decimal
    [InlineData("1_2_3_4.5_5_")]        // a sequence that is not whole
    [InlineData("NaN_2_3_4_5_")]
    [InlineData("1_Infinity_3_4_5_")]
    [InlineData("1_2_3_99999999999_5_")]
    [InlineData("1e400_2_3_4_5_")]
    [InlineData("\u0661_2_3_4_5_")]     // a digit of another script
    public void Malformed_stick_reports_are_refused(string payload) =>
        Assert.False(GameMessages.TryReadStickReport(payload, out _));

    [Theory]
    [InlineData("")]
    [InlineData("2.5")]
    [InlineData("a,2.5")]
    [InlineData("1.0,")]
    [InlineData("1.0,NaN")]
    public void Malformed_ping_answers_are_refused(string payload) =>
        Assert.False(GameMessages.TryReadPingAnswer(payload, out _, out _));

    [Theory]
    [InlineData("")]
    [InlineData("Max")]
    [InlineData("x,Max")]
    [InlineData("1.5,Max")]
    public void Malformed_name_records_are_refused(string record) =>
        Assert.False(GameMessages.TryReadNameRecord(record, out _, out _));

    [Fact]
    public void Random_bytes_never_throw_from_a_reader()
    {
        // The fixed seed repeats the same texts on each run, so a failure can be reproduced.
        var rng = new Random(7);
        const string alphabet = "0123456789.,_-+eE|#<>A ?\u00e9\0";
        for (int n = 0; n < 2000; n++)
        {
            // The upper bound is exclusive: lengths run from 0 to 23, which includes texts too
            // short for a tag.
            var chars = new char[rng.Next(0, 24)];
            for (int i = 0; i < chars.Length; i++) chars[i] = alphabet[rng.Next(alphabet.Length)];
            var text = new string(chars);
            var (_, payload) = GameMessages.Split(text);
            // Each reader gets the same payload whatever its tag, and the results are ignored:
            // only an exception fails the test.
            GameMessages.TryReadStickReport(payload, out _);
            GameMessages.TryReadPingAnswer(payload, out _, out _);
            GameMessages.TryReadScore(payload, out _);
            GameMessages.TryReadNameRecord(payload, out _, out _);
        }
    }
}
