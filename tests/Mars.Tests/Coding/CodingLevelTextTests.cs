using Quillo.Mars.Coding;

namespace Mars.Tests.Coding;

[Collection("app")]
public sealed class CodingLevelTextTests
{
    static string Cell(GridData? g) => g == null ? "-" : g.XGridNumber + "," + g.ZGridNumber;
    static string Cells(List<GridData> l) => string.Join(" ", l.Select(Cell));

    public static TheoryData<string, string> Lines => new()
    {
        // text → the record of level 0 as "title|brief|equipment|orientation|end|start|destination|ends|rocks"
        { "0::MissionTitle::Go\n0::RoverStartPoint::2,1\n0::RoverEndPoints::1,3@@2,4", "Go||None|Up|Search|2,1|-|1,3 2,4|" },
        { "0::RoverEndPoints::1,1\n0::RoverEndPoints::3,3@@@@4,4", "||None|Up|Search|-|-|3,3 4,4|" },
        { "0::MissionBrief::Look :: here::ignored", "|Look |None|Up|Search|-|-||" },
        { "0::EndType::drill\n0::InitialOrientation::Sideways\n0::EquipmentRequired::Laser", "||None|Up|Search|-|-||" },
        { "0::EndType::ChemCam\r\n0::InitialOrientation::Left\r\n0::EquipmentRequired::Drill\r\n", "||Drill|Left|ChemCam|-|-||" },
        { "0::FinalDestination::x,3\n0::RoverStartPoint::4\n0::UntouchableTiles::1,2@@0,0", "||None|Up|Search|4,0|0,0||1,2 0,0" },
        { "  0::MissionTitle::Trimmed  \n\n   \n0::Unknown::x\n0::Title", "Trimmed||None|Up|Search|-|-||" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Level_lines_fill_the_record_of_their_level(string text, string expected)
    {
        MarsCodingTextToHash.ConvertFromString(text);
        var l = Assert.Single(MarsCodingLevelDataManager.DictLevelIDToDataMap).Value;
        Assert.Equal(expected, string.Join("|", l.MissionTitle, l.MissionBrief, l.EquipmentRequired, l.InitialOrientation, l.EndType,
            Cell(l.RoverStartPoint), Cell(l.FinalDestination), Cells(l.RoverEndPoints), Cells(l.UntouchableTiles)));
    }

    [Fact]
    public void A_line_whose_level_is_not_a_number_is_logged_and_skipped()
    {
        using var stage = new CodingStage();
        stage.E.Log.Clear();
        MarsCodingTextToHash.ConvertFromString("one::MissionTitle::A\n1::MissionTitle::B\n2::Key");
        var only = Assert.Single(MarsCodingLevelDataManager.DictLevelIDToDataMap);
        Assert.Equal((1, "B"), (only.Key, only.Value.MissionTitle));
        Assert.Equal(1, stage.E.Log.Count("LevelID not in proper format"));
    }

    [Fact]
    public void The_shipped_levels_describe_three_missions_with_rising_difficulty()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", MarsCodingTextToHash.LEVELS_TEXT_PATH + ".txt"));
        MarsCodingTextToHash.ConvertFromString(text);
        var levels = MarsCodingLevelDataManager.DictLevelIDToDataMap;
        Assert.Equal(new[] { 0, 1, 2 }, levels.Keys.Order());
        Assert.Equal(new[] { MarsCodingEndType.Search, MarsCodingEndType.ChemCam, MarsCodingEndType.Drill }, levels.Values.OrderBy(l => l.LevelID).Select(l => l.EndType));
        foreach (var l in levels.Values)
        {
            Assert.NotNull(l.RoverStartPoint);
            Assert.Contains(l.RoverEndPoints, e => e.Matches(l.FinalDestination));
            Assert.DoesNotContain(l.UntouchableTiles, r => r.Matches(l.RoverStartPoint) || r.Matches(l.FinalDestination));
            Assert.False(string.IsNullOrWhiteSpace(l.MissionTitle) || string.IsNullOrWhiteSpace(l.MissionBrief));
        }
    }
}
