namespace MergeLane.Game.Tests.Platform;

/// <summary>What the name and ID number fields of the real-name form accept.</summary>
public class RealNameInputTests
{
    [Theory]
    // accepted: CJK names, the middle dot between parts, letters of any script, a rare character outside the BMP
    [InlineData("张三", true)]
    [InlineData("欧阳娜娜", true)]
    [InlineData("买买提·艾力", true)]
    [InlineData("阿卜杜热合曼·阿卜杜喀迪尔·吐尔逊", true)]
    [InlineData("李〇", true)]
    [InlineData("Maria", true)]
    [InlineData("𠀋一", true)]
    // refused: what could carry another form field, digits, blanks, punctuation, a misplaced dot, too long
    [InlineData("张三&player_id=X", false)]
    [InlineData("张三=", false)]
    [InlineData("张三%26", false)]
    [InlineData("张 三", false)]
    [InlineData("张三1", false)]
    [InlineData("张三.", false)]
    [InlineData("·张三", false)]
    [InlineData("张三·", false)]
    [InlineData("买买提··艾力", false)]
    [InlineData("张\u0000三", false)]
    [InlineData("\ud800张", false)]
    [InlineData("", false)]
    [InlineData("一二三四五六七八九十一二三四五六七八九十一二三四五六七八九十一", false)]
    public void NameHoldsLettersAndTheMiddleDot(string name, bool ok)
    {
        Assert.Equal(ok, RealNameInput.IsValidName(name));
        Assert.Equal(ok ? null : RealNameInput.NameTipKey, RealNameInput.TipKey(name, "110101199001011237"));
    }

    [Theory]
    [InlineData("110101199001011237", true)]
    [InlineData("11010119900101127X", true)]
    [InlineData("310101198502021241", true)]
    [InlineData("110101199001011238", false)]   // wrong check digit
    [InlineData("11010119900101127x", false)]   // lower case only after normalising
    [InlineData("11010119900101123", false)]    // 17
    [InlineData("1101011990010112370", false)]  // 19
    [InlineData("11010119900101X237", false)]   // X not last
    [InlineData("110101199001011&37", false)]
    [InlineData("１10101199001011237", false)]  // full-width digit
    [InlineData("", false)]
    public void IdIsEighteenCharactersWithItsCheckCharacter(string id, bool ok)
    {
        Assert.Equal(ok, RealNameInput.IsValidId(id));
        Assert.Equal(ok ? null : RealNameInput.IdTipKey, RealNameInput.TipKey("张三", id));
    }

    [Theory]
    [InlineData(" 11010119900101127x ", "11010119900101127X")]
    [InlineData("110101199001011237", "110101199001011237")]
    public void IdIsTrimmedAndItsFinalXUpperCased(string typed, string sent)
    {
        Assert.Equal(sent, RealNameInput.NormalizeId(typed));
        Assert.True(RealNameInput.IsValidId(RealNameInput.NormalizeId(typed)));
    }
}
