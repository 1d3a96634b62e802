using System.Runtime.CompilerServices;
using ProtoBuf;

namespace Lanes.Messages;

/// <summary>A proto2 message. Fields that its class does not declare are kept and written back.</summary>
public abstract class ProtoMessage : Extensible
{
    /// <summary>The serializer would silently leave out an unset required field, and the peer refuse the message.</summary>
    private protected void Require(object? value, [CallerArgumentExpression(nameof(value))] string field = "")
    {
        if (value is null)
            throw new InvalidOperationException($"The required field {GetType().Name}.{field} is not set.");
    }
}
