/*
 * Checks when the service creates its store on disk and what happens when it can't. With
 * CreateStoreOnFirstUse the folder appears only once something must be saved; without it, an
 * unusable folder fails the start itself. No database is named in the options, so the store lives
 * in the folder.
 */
using System.Net;
using System.Net.Http.Json;

namespace Services.Tests;

public sealed class StoreTests
{
    /// <summary>
    /// Only composes a unique path. The folder must not exist yet, or the check that nothing was
    /// written would fail.
    /// </summary>
    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "services-store-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task A_store_made_on_first_use_writes_nothing_until_a_player_signs_up_and_keeps_it_after()
    {
        var folder = NewFolder();
        var options = new ServicesOptions { DataDirectory = folder, CreateStoreOnFirstUse = true, Limits = new ServiceLimits { PasswordIterations = 1000 } };
        try
        {
            await using (var server = await ServicesServer.StartAsync(options))
            {
                using var http = new HttpClient { BaseAddress = server.BaseUrl };
                Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("ads/placements/video/ready")).StatusCode);
                // A request that saves nothing has just been answered, so neither starting nor
                // serving it may create the folder.
                Assert.False(Directory.Exists(folder));
                var signUp = await http.PostAsJsonAsync("social/accounts", new { name = "Keeper", password = "long enough" });
                Assert.Equal(HttpStatusCode.Created, signUp.StatusCode);
            }
            // The first server is disposed by now, so the login can succeed only from what reached
            // the disk.
            await using (var again = await ServicesServer.StartAsync(options))
            {
                using var http = new HttpClient { BaseAddress = again.BaseUrl };
                var login = await http.PostAsJsonAsync("social/login", new { name = "Keeper", password = "long enough" });
                Assert.Equal(HttpStatusCode.OK, login.StatusCode);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_folder_that_cannot_hold_the_store_fails_a_standalone_start_and_answers_500_when_made_on_first_use()
    {
        // A file where the folder should be: nothing can be created under it.
        var blocker = Path.GetTempFileName();
        var folder = Path.Combine(blocker, "data");
        try
        {
            // ThrowsAny also accepts types derived from IOException, so the exact one the platform
            // raises doesn't matter.
            await Assert.ThrowsAnyAsync<IOException>(() => ServicesServer.StartAsync(new ServicesOptions { DataDirectory = folder }));
            // The same folder doesn't stop this start, because it isn't touched until the sign-up
            // below needs it.
            await using var lazy = await ServicesServer.StartAsync(new ServicesOptions { DataDirectory = folder, CreateStoreOnFirstUse = true });
            using var http = new HttpClient { BaseAddress = lazy.BaseUrl };
            var answer = await http.PostAsJsonAsync("social/accounts", new { name = "Nowhere", password = "long enough" });
            Assert.Equal(HttpStatusCode.InternalServerError, answer.StatusCode);
            Assert.Contains("server_error", await answer.Content.ReadAsStringAsync());
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
