/*
 * Tests MusicPlaylist.Next, which picks the next clip from the clip count, the current index and a
 * random roll passed in by the caller.
 */
using Smashvale.Game.Core;

namespace Smashvale.Game.Tests.Core;

public class MusicPlaylistTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void No_clip_plays_twice_in_a_row_and_every_clip_comes_up(int count)
    {
        var rng = new System.Random(4);
        // No clip is current yet, so the first roll is free to land anywhere.
        int current = -1;
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            int next = MusicPlaylist.Next(count, current, rng.Next(count));
            Assert.InRange(next, 0, count - 1);
            Assert.NotEqual(current, next);
            seen.Add(next);
            current = next;
        }
        Assert.Equal(count, seen.Count);
    }

    [Fact]
    public void Two_clips_alternate_one_replays_none_is_silent()
    {
        Assert.Equal(1, MusicPlaylist.Next(2, 0, 0));
        // Rolls 0 and 1 both lead to clip 1: a roll that hits the current clip moves on by one,
        // and any other roll is taken as it is.
        Assert.Equal(1, MusicPlaylist.Next(2, 0, 1));
        Assert.Equal(0, MusicPlaylist.Next(2, 1, 1));
        Assert.Equal(0, MusicPlaylist.Next(1, 0, 0));
        Assert.Equal(-1, MusicPlaylist.Next(0, -1, 0));
        Assert.Equal(0, MusicPlaylist.Next(3, 2, 2)); // the last wraps to the first
    }
}
