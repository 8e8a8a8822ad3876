namespace Vantor.Scripting;

public enum ETokenType
{
    /// <summary>Lua statements, inserted as they are.</summary>
    eTT_Code = 0,

    /// <summary>A Lua expression whose value is inserted.</summary>
    eTT_Eval = 1,

    /// <summary>Literal text, already escaped for a Lua string literal.</summary>
    eTT_Text = 2,
}
