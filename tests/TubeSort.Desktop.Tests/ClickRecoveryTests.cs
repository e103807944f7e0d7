namespace TubeSort.Desktop.Tests;

/// <summary>
/// Finding the clicks raylib lost. Each frame is written "PR/duh": the system's presses and releases
/// since the frame before, then raylib's down, up and held ("-" for no); the expected answer has one
/// digit a frame, 1 where a lost click is delivered.
/// </summary>
public class ClickRecoveryTests
{
    [Theory]
    // press and release inside one poll: raylib shows nothing, the click comes a frame later, once
    [InlineData("11/--- 00/--- 00/--- 00/---", "0100")]
    // a click raylib saw: nothing added
    [InlineData("10/d-h 00/--h 01/-u- 00/---", "0000")]
    // raylib takes the press a poll before the system's count arrives, or a poll after it
    [InlineData("00/d-h 10/--h 01/-u- 00/---", "0000")]
    [InlineData("10/--- 00/d-h 01/-u- 00/---", "0000")]
    [InlineData("11/--- 00/d-h 00/-u- 00/---", "0000")]
    // two quick clicks in two frames: both delivered, one a frame
    [InlineData("11/--- 11/--- 00/--- 00/---", "0110")]
    // two inside one frame: the second a frame after the first
    [InlineData("22/--- 00/--- 00/--- 00/---", "0110")]
    // a lost click waits while raylib reports a press of its own, and while the button is held
    [InlineData("11/--- 10/d-h 00/--h 01/-u- 00/--- 00/---", "000010")]
    // a press raylib saw that the system never counted (a touch) does not hide a later lost click
    [InlineData("00/d-h 00/--h 00/-u- 00/--- 11/--- 00/---", "000001")]
    // releases alone (a press outside the window, not counted) are nothing
    [InlineData("01/--- 00/--- 01/--- 00/---", "0000")]
    public void Lost_clicks_are_found_once_and_seen_ones_never_doubled(string frames, string expected)
    {
        var recovery = new ClickRecovery();
        var got = string.Concat(frames.Split(' ').Select(f =>
        {
            int presses = f[0] - '0', releases = f[1] - '0';
            bool down = f[3] == 'd', up = f[4] == 'u', held = f[5] == 'h';
            return recovery.Step(presses, releases, down, up, held) ? "1" : "0";
        }));
        Assert.Equal(expected, got);
    }
}
