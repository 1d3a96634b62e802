/*
 * Holds one value beside a tag that says which kind it is. Integers of each width and flags share
 * one long, both floating kinds share one double, and text and objects have a reference field
 * each. The public constructors pick the tag from the argument's static type and pass through one
 * private constructor, which fills all fields. The setters and Reset overwrite the whole struct,
 * so nothing of the former value stays behind.
 */
namespace Lanes.Client;

/// <summary>One tagged value of a command's arguments. Numbers and flags are held without boxing.</summary>
public partial struct Variant
{
    /// <summary>
    /// The default struct: its tag is Unknown, the enum's zero, so IsValid is false.
    /// </summary>
    public static readonly Variant None;

    private readonly long m_LValue;
    private readonly double m_DValue;
    private readonly string? m_StrValue;
    private readonly object? m_Object;

    /// <summary>
    /// A flag fills two fields, 1 or 0 as the integer and "true" or "false" as the text.
    /// </summary>
    public Variant(bool value)
        : this(VariantType.Bool, value ? 1 : 0, text: value ? "true" : "false") { }

    public Variant(sbyte value)
        : this(VariantType.Int8, value) { }

    public Variant(short value)
        : this(VariantType.Int16, value) { }

    public Variant(int value)
        : this(VariantType.Int32, value) { }

    public Variant(long value)
        : this(VariantType.Int64, value) { }

    public Variant(byte value)
        : this(VariantType.UInt8, value) { }

    public Variant(ushort value)
        : this(VariantType.UInt16, value) { }

    public Variant(uint value)
        : this(VariantType.UInt32, value) { }

    /// <summary>
    /// Keeps the bits, not the number: ulong.MaxValue is stored as -1, so a reader must cast back
    /// to ulong when the tag is UInt64.
    /// </summary>
    public Variant(ulong value)
        : this(VariantType.UInt64, unchecked((long)value)) { }

    public Variant(float value)
        : this(VariantType.Float, real: value) { }

    public Variant(double value)
        : this(VariantType.Double, real: value) { }

    public Variant(string? value)
        : this(VariantType.String, text: value) { }

    public Variant(object? value)
        : this(VariantType.Object, reference: value) { }

    private Variant(
        VariantType kind,
        long integer = 0,
        double real = 0,
        string? text = null,
        object? reference = null
    ) => (type, m_LValue, m_DValue, m_StrValue, m_Object) = (kind, integer, real, text, reference);

    public VariantType type { get; }

    public readonly bool IsValid => type != VariantType.Unknown;

    public readonly bool IsObject => type == VariantType.Object;

    /// <summary>
    /// A range test that relies on the enum's order: a kind placed between Int8 and UInt64 would
    /// count as an integer.
    /// </summary>
    public readonly bool IsInt => type is >= VariantType.Int8 and <= VariantType.UInt64;

    /// <summary>
    /// Covers the narrower kinds and UInt32 too, not only Int32.
    /// </summary>
    public readonly bool IsInt32 => IsInt && !IsInt64;

    public readonly bool IsInt64 => type is VariantType.Int64 or VariantType.UInt64;

    public readonly bool IsFloatNumber => type is VariantType.Float or VariantType.Double;

    public readonly bool IsNumber => IsInt || IsFloatNumber;

    public void SetBool(bool value) => this = new Variant(value);

    public void SetInt8(sbyte value) => this = new Variant(value);

    public void SetInt16(short value) => this = new Variant(value);

    public void SetInt32(int value) => this = new Variant(value);

    public void SetInt64(long value) => this = new Variant(value);

    public void SetUint8(byte value) => this = new Variant(value);

    public void SetUint16(ushort value) => this = new Variant(value);

    public void SetUint32(uint value) => this = new Variant(value);

    public void SetUint64(ulong value) => this = new Variant(value);

    public void SetFloat(float value) => this = new Variant(value);

    public void SetDouble(double value) => this = new Variant(value);

    public void SetString(string? value) => this = new Variant(value);

    public void SetObect(object? value) => this = new Variant(value);

    public void Reset() => this = None;
}
