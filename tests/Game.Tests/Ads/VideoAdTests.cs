/*
 * Feeds raw JSON bytes to VideoAd.Parse and checks both of its results: a usable answer gives an
 * ad and an empty problem, a refused one gives null and a problem that names the reason. No scene
 * or singleton is involved, so the class needs no fixture and no shared collection.
 */
using System.Text;
using Game.Ads;

namespace Game.Tests.Ads;

/// <summary>The service's description of a video: what is usable, and answers that are refused with a reason.</summary>
public sealed class VideoAdTests
{
    private const string Good = """
        {"adId":"canyon-dusk","placementId":"rewardedVideo","kind":"video","title":"Canyon at dusk","caption":"Try the canyon at dusk",
         "subject":{"scene":"Level11","car":""},"lengthSeconds":15,"skippableAfterSeconds":5}
        """;

    [Fact]
    public void A_video_answer_reads_whole()
    {
        var ad = VideoAd.Parse(Encoding.UTF8.GetBytes(Good), out string problem);
        // Compares by value, so one assertion covers all the fields, including the scene and car
        // taken out of the nested subject.
        Assert.Equal(new VideoAd("canyon-dusk", "rewardedVideo", "Canyon at dusk", "Try the canyon at dusk", "Level11", "", 15f, 5f), ad);
        Assert.Equal("", problem);
    }

    [Theory]
    [InlineData("not json", "not JSON")]
    [InlineData("[1,2]", "not an object")]
    [InlineData("""{"adId":"a","kind":"banner","lengthSeconds":10,"skippableAfterSeconds":5}""", "not a video")]
    [InlineData("""{"kind":"video","lengthSeconds":10,"skippableAfterSeconds":5}""", "no id")]
    [InlineData("""{"adId":"a","kind":"video","lengthSeconds":0,"skippableAfterSeconds":0}""", "length")]
    [InlineData("""{"adId":"a","kind":"video","lengthSeconds":3600,"skippableAfterSeconds":5}""", "length")]
    [InlineData("""{"adId":"a","kind":"video","lengthSeconds":"15","skippableAfterSeconds":5}""", "length")]
    [InlineData("""{"adId":"a","kind":"video","lengthSeconds":15,"skippableAfterSeconds":-1}""", "skip time")]
    public void Answers_that_are_no_usable_video_are_refused_with_the_reason(string json, string reason)
    {
        // The reason is matched as a fragment. A length is refused when it is 0, 3600 or the
        // string "15": the number must be in range and a real JSON number.
        Assert.Null(VideoAd.Parse(Encoding.UTF8.GetBytes(json), out string problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void A_skip_time_past_the_end_is_the_end_and_long_texts_are_cut()
    {
        // The skip time of 30 s comes down to the length of 10 s, and the caption of 500
        // characters to 120. Title, placement and subject are left out, and the answer is still
        // accepted.
        var json = $$"""{"adId":"a","kind":"video","caption":"{{new string('x', 500)}}","lengthSeconds":10,"skippableAfterSeconds":30}""";
        var ad = VideoAd.Parse(Encoding.UTF8.GetBytes(json), out _)!;
        Assert.Equal(10f, ad.SkippableAfterSeconds);
        Assert.Equal(120, ad.Caption.Length);
    }
}
