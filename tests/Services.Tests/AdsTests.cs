using System.Net;
using Services.Pictures;

namespace Services.Tests;

public sealed class AdsTests : IAsyncLifetime
{
    private ServiceFixture _service = null!;

    public async Task InitializeAsync() => _service = await ServiceFixture.Start();
    public async Task DisposeAsync() => await _service.DisposeAsync();

    [Theory]
    [InlineData("rewardedVideo", true, 15)]
    [InlineData("video", true, 10)]
    [InlineData("banner", false, 0)]
    [InlineData("nonsense", false, 0)]
    public async Task Placements_say_whether_a_video_is_ready_and_serve_it(string placement, bool ready, int length)
    {
        var readiness = await _service.Send(HttpMethod.Get, $"ads/placements/{placement}/ready");
        Assert.Equal(ready, readiness.Json.GetProperty("ready").GetBoolean());
        var ad = await _service.Send(HttpMethod.Get, $"ads/placements/{placement}");
        if (!ready)
        {
            Assert.Equal((HttpStatusCode.NotFound, "no_ad"), (ad.Status, ad.Error));
            return;
        }
        Assert.Equal("video", ad.Json.GetProperty("kind").GetString());
        Assert.Equal(placement, ad.Json.GetProperty("placementId").GetString());
        Assert.Equal(length, ad.Json.GetProperty("lengthSeconds").GetInt32());
        Assert.Equal(5, ad.Json.GetProperty("skippableAfterSeconds").GetInt32());
        var scene = ad.Json.GetProperty("subject").GetProperty("scene").GetString()!;
        Assert.Matches("^(Level([1-9]|[12][0-9]|30)|Garage)$", scene);
        Assert.False(string.IsNullOrEmpty(ad.Json.GetProperty("title").GetString()));
    }

    [Fact]
    public async Task A_banner_names_a_picture_that_is_served()
    {
        var banner = await _service.Send(HttpMethod.Get, "ads/banner?unit=top-banner");
        Assert.False(string.IsNullOrEmpty(banner.Json.GetProperty("text").GetString()));
        var picture = await _service.Send(HttpMethod.Get, banner.Json.GetProperty("picture").GetString()!);
        Assert.Equal("image/png", picture.MediaType);
        var image = PngCodec.Decode(picture.Bytes, 1024, 1024);
        Assert.True(image.Width > image.Height);
        Assert.Equal(HttpStatusCode.BadRequest, (await _service.Send(HttpMethod.Get, "ads/banner")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await _service.Send(HttpMethod.Get, "ads/pictures/nothing.png")).Status);
    }
}
