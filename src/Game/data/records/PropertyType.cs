/// <summary>A shown property of a unit record, in blocks of 100.</summary>
public enum PropertyType
{
    Name = 0,
    Level = 1,
    Race = 2,
    SkillPoint = 100,
    PropertyPoint = 101,
    HP = 200,
    MaxHP = 201,
    HpAndMax = 202,
    EXP = 300,
    NextEXP = 301,
    ExpAndNext = 302,
    Strength = 400,
    Health = 401,
    Speed = 402,
    Magic = 403,
    Defence = 404,
    Range = 405,
}
