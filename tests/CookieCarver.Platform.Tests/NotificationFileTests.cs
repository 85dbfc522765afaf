/*
 * Pins the exact text of the notification file by reading a complete sample and writing it back.
 * The sample holds a channel, a repeating and a one-time reminder, and a shown one, so each
 * section of the format is covered. The checks in between make sure the values were understood,
 * since the final comparison alone would not show how they were read.
 */
using CookieCarver.Platform.Notifications;

namespace CookieCarver.Platform.Tests;

public sealed class NotificationFileTests
{
    // notifications.json as the game writes it: camel-case names in the order of the records, two-space
    // indents and the system's line ends, members without a value left out, text escaped outside plain
    // ASCII, and a closing "\n".
    private static readonly string Written = """
        {
          "format": 1,
          "channels": [
            {
              "id": "DEFAULT_CANNEL",
              "name": "Rappels \u003Cdu soir\u003E \u0026 \u0022cookies\u0022",
              "description": "",
              "importance": 4,
              "showBadge": true,
              "enableLights": false,
              "enableVibration": true,
              "canBypassDoNotDisturb": false,
              "lockScreenVisibility": -1
            }
          ],
          "scheduled": [
            {
              "channelId": "DEFAULT_CANNEL",
              "title": "Cookie Carver",
              "body": "Ton cookie t\u2019attend \uD83C\uDF6A",
              "smallIcon": "icon_small",
              "largeIcon": "icon_big",
              "fireTime": "2026-12-24T19:00:00",
              "repeatSeconds": 86400,
              "lastDelivered": "2026-12-23T19:00:05"
            },
            {
              "channelId": "DEFAULT_CANNEL",
              "title": "Once",
              "body": "b",
              "smallIcon": "",
              "largeIcon": "",
              "fireTime": "2027-01-02T08:30:00",
              "repeatSeconds": 0
            }
          ],
          "shown": [
            {
              "channelId": "DEFAULT_CANNEL",
              "title": "Cookie Carver",
              "body": "Ton cookie t\u2019attend \uD83C\uDF6A",
              "smallIcon": "icon_small",
              "largeIcon": "icon_big",
              "fireTime": "2026-12-24T19:00:00",
              "repeatSeconds": 86400,
              "lastDelivered": "2026-12-23T19:00:05",
              "desktopId": 42
            }
          ]
        }
        """.ReplaceLineEndings(Environment.NewLine) + "\n";

    [Fact]
    public void A_schedule_as_the_game_writes_it_is_read_and_written_back_in_the_same_bytes()
    {
        Assert.True(NotificationFile.TryRead(Written, out var state, out var error), error);

        var channel = Assert.Single(state.Channels);
        Assert.Equal("Rappels <du soir> & \"cookies\"", channel.Name);
        Assert.Equal(-1, channel.LockScreenVisibility);
        Assert.Equal(new DateTime(2026, 12, 23, 19, 0, 5), state.Scheduled[0].LastDelivered);
        // A missing lastDelivered reads as null, and writing must leave it out again for the text
        // to match.
        Assert.Null(state.Scheduled[1].LastDelivered);
        Assert.Equal(TimeSpan.Zero, state.Scheduled[1].RepeatInterval);
        var shown = Assert.Single(state.Shown);
        Assert.Equal(42u, shown.DesktopId);
        Assert.Equal("Ton cookie t\u2019attend 🍪", shown.Notification.Body);

        // Any change in member order, indentation, escaping or line ends fails here, even if the
        // data is equal.
        Assert.Equal(Written, NotificationFile.Write(state));
    }
}
