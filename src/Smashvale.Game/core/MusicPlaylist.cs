namespace Smashvale.Game.Core;

/// <summary>How the menu music picks its next clip: a uniform draw, moved on by one when it hits the clip now playing.</summary>
public static class MusicPlaylist
{
    /// <summary>
    /// The index to play after <paramref name="current"/> (-1 for none) in a playlist of
    /// <paramref name="count"/>, from a draw in 0..count-1; -1 for an empty playlist.
    /// </summary>
    public static int Next(int count, int current, int draw)
    {
        if (count <= 0) return -1;
        int i = Math.Clamp(draw, 0, count - 1);
        return i == current ? (i + 1) % count : i;
    }
}
