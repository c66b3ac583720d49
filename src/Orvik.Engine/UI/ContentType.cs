namespace Orvik.Engine.UI;

/// <summary>Which characters an input field accepts and how it shows them.</summary>
public enum ContentType
{
    Standard = 0,
    IntegerNumber = 1,
    DecimalNumber = 2,
    Alphanumeric = 3,

    /// <summary>Any character, shown as asterisks.</summary>
    Password = 4,
}
