namespace Lounge.Engine.UI.Controls;

public enum InputContentType
{
    /// <summary>Any character.</summary>
    Standard = 0,

    /// <summary>Digits, with a leading minus sign.</summary>
    IntegerNumber = 1,

    /// <summary>Any character; shown as mask characters, the value kept as typed.</summary>
    Password = 2,
}
