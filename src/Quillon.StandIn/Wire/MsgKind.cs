namespace Quillon.StandIn.Wire;

/// <summary>The kind of one MessagePack value.</summary>
public enum MsgKind
{
    Nil,
    Bool,
    Int,
    Float,
    Str,
    Bin,
    Array,
    Map,
    Ext,
}
