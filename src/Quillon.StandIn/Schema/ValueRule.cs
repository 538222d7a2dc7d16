namespace Quillon.StandIn.Schema;

/// <summary>What a request value must be, kind and nil rule together.</summary>
internal enum ValueRule
{
    /// <summary>A string, never nil.</summary>
    Str,
    /// <summary>A string or nil.</summary>
    StrOrNil,
    /// <summary>A string holding a plain decimal 32-bit integer ("-1", "0", "12").</summary>
    IntText,
    /// <summary>A string holding a decimal number written with a point and no grouping ("4.99", "1").</summary>
    DecimalText,
    /// <summary>A 32-bit integer in its smallest form.</summary>
    Int,
    /// <summary>An array of strings, never nil.</summary>
    StrList,
    /// <summary>An array of strings, or nil.</summary>
    StrListOrNil,
    /// <summary>Always nil.</summary>
    Nil,
}
