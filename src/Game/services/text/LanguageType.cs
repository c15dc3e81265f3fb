namespace Muro;

/// <summary>The languages of the text tables; the names are the table keys, the values are stored.</summary>
public enum LanguageType
{
    TW = 0,
    EN = 1,
    JP = 2,
    CN = 9999999,
}
