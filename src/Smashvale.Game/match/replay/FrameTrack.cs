namespace Smashvale.Game.Match.Replay;

/// <summary>
/// One value per recorded frame, kept in fixed-size chunks so that appending never copies earlier frames
/// and the oldest frames can be let go a chunk at a time. Frames are numbered from the first ever appended
/// (absolute numbers), so tracks that start later (a wheel that came off) line up with the others.
/// </summary>
public sealed class FrameTrack<T> where T : struct
{
    public const int ChunkFrames = 1024;

    readonly List<T[]> chunks = [];
    T[]? spare;
    /// <summary>Absolute number of the first slot of the first chunk.</summary>
    long chunkStart;

    public FrameTrack(long firstFrame = 0)
    {
        chunkStart = firstFrame;
        First = firstFrame;
        End = firstFrame;
    }

    /// <summary>The oldest frame still held, and one past the newest.</summary>
    public long First { get; private set; }
    public long End { get; private set; }
    public long Count => End - First;

    public void Append(in T value)
    {
        int slot = (int)((End - chunkStart) % ChunkFrames);
        int chunk = (int)((End - chunkStart) / ChunkFrames);
        if (chunk == chunks.Count)
        {
            chunks.Add(spare ?? new T[ChunkFrames]);
            spare = null;
        }
        chunks[chunk][slot] = value;
        End++;
    }

    /// <summary>Lets go of every whole chunk that lies before <paramref name="frame"/>; frames from it on stay.</summary>
    public void DropBefore(long frame)
    {
        if (frame > End) frame = End;
        if (frame > First) First = frame;
        while (chunks.Count > 0 && chunkStart + ChunkFrames <= First)
        {
            spare = chunks[0];
            chunks.RemoveAt(0);
            chunkStart += ChunkFrames;
        }
    }

    public bool Has(long frame) => frame >= First && frame < End;

    /// <summary>The value of an absolute frame that <see cref="Has"/> holds.</summary>
    public ref readonly T At(long frame)
    {
        if (!Has(frame)) throw new ArgumentOutOfRangeException(nameof(frame), frame, $"frames {First}..{End - 1} are held");
        long i = frame - chunkStart;
        return ref chunks[(int)(i / ChunkFrames)][(int)(i % ChunkFrames)];
    }

    /// <summary>The newest value; <paramref name="fallback"/> when nothing was appended.</summary>
    public T Last(T fallback) => End > First ? At(End - 1) : fallback;

    /// <summary>Bytes held by the chunks (what the recording costs in memory).</summary>
    public long BytesHeld => (long)chunks.Count * ChunkFrames * System.Runtime.CompilerServices.Unsafe.SizeOf<T>();

    /// <summary>Bytes of the frames themselves.</summary>
    public long BytesUsed => Count * System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
}
