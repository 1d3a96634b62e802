namespace Engine.Config.ExcelTranslator;

/// <summary>
/// The growable byte buffer that sheet files are written to and read from. Sheets are downloaded, so nothing in them
/// is trusted: reading past the valid bytes fails with <see cref="InvalidDataException"/> before anything is allocated.
/// </summary>
public sealed partial class ExcelTranslatorBuffer
{
    public const int DEFAULT_BUFF_SIZE = 2048;

    private byte[] m_buff;
    private int m_buffSize;
    private int m_rpos;
    private int m_wpos;
    private int m_validateSize;

    public ExcelTranslatorBuffer()
    {
        m_buff = new byte[DEFAULT_BUFF_SIZE];
        m_buffSize = DEFAULT_BUFF_SIZE;
    }

    public ExcelTranslatorBuffer(byte[] bytes, int size)
    {
        m_buff = bytes[..size];
        m_buffSize = m_validateSize = size;
    }

    /// <summary>How many bytes of the storage are valid.</summary>
    public int Size => m_validateSize;

    public int ReadPosition => m_rpos;

    public int WritePosition => m_wpos;

    public byte[] GetBuffer() => m_buff;

    public int GetBuffSize() => m_buffSize;

    /// <summary>Keeps the storage for the next sheet, which can never read what the last one left in it.</summary>
    public void Reset() => m_rpos = m_wpos = m_buffSize = m_validateSize = 0;

    public void _Resize(int newsize)
    {
        if (m_buffSize >= newsize)
            return;

        m_buffSize = Math.Max(m_buffSize * 2, newsize);
        if (m_buff.Length < m_buffSize)
            Array.Resize(ref m_buff, m_buffSize);
    }

    public void Resize(int newsize)
    {
        _Resize(newsize);
        m_validateSize = Math.Max(m_validateSize, newsize);
    }

    public void _Write(byte[] bytes, int size) => _Write(bytes, 0, size);

    public void _Write(byte[] bytes, int offset, int size) => bytes.AsSpan(offset, size).CopyTo(Reserve(size));

    public void Append(byte[] bytes, int size) => _Write(bytes, size);

    public void _Read(byte[] dest, int size) => Take(size).CopyTo(dest);

    /// <summary>Fails unless the unread bytes can hold <paramref name="count"/> items of at least that size each.</summary>
    internal void Require(int count, long itemSize)
    {
        int left = m_validateSize - m_rpos;
        if (count < 0 || count > left / itemSize)
            throw new InvalidDataException(
                $"Damaged sheet: a count of {count} at byte {m_rpos}, with {left} bytes left."
            );
    }

    private Span<byte> Reserve(int size)
    {
        Resize(m_wpos + size);
        m_wpos += size;
        return m_buff.AsSpan(m_wpos - size, size);
    }

    private ReadOnlySpan<byte> Take(int size)
    {
        Require(size, sizeof(byte));
        m_rpos += size;
        return m_buff.AsSpan(m_rpos - size, size);
    }
}
