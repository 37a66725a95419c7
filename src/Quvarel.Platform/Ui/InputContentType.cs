namespace Quvarel.Platform.Ui;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum InputContentType
{
    Standard = 0,
    IntegerNumber = 1,
    DecimalNumber = 2,
    /// <summary>Letters and digits only.</summary>
    Alphanumeric = 3,
    /// <summary>Letters and spaces; each word starts with a capital.</summary>
    Name = 4,
    EmailAddress = 5,
    /// <summary>Anything, shown as asterisks.</summary>
    Password = 6,
    /// <summary>Digits, shown as asterisks.</summary>
    Pin = 7,
}
