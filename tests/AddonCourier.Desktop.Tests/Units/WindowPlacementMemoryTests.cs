using AddonCourier.Desktop.Hosting;

namespace AddonCourier.Desktop.Tests.Units;

public sealed class WindowPlacementMemoryTests
{
    private static readonly WindowPlacement[] twoDisplays = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    [InlineData("130,70,500,800", true)]
    [InlineData("-20,0,540,960", true)] // partly off the left edge, its top still there to grab
    [InlineData("2000,900,540,960", true)] // on the second display, hanging off its bottom
    [InlineData("1900,10,540,960", true)] // across both
    [InlineData("3300,100,540,960", false)] // right of every display: the second one is gone
    [InlineData("100,-30,540,960", false)] // its top above the display, out of reach
    [InlineData("100,1060,540,960", false)] // only its top strip's first pixels on the display
    [InlineData("1900,1030,540,960", false)] // the bottom-left corner of the second display is not a display
    [InlineData("3180,0,540,960", false)] // a sliver narrower than a grip on the second display
    public void APlaceCountsWhenTheWindowsTopLiesOnADisplay(string saved, bool onADisplay) =>
        Assert.Equal(onADisplay, WindowPlacementMemory.IsOnADisplay(WindowPlacementMemory.Parse(saved)!.Value, twoDisplays));

    [Fact]
    public void NoDisplaysHoldNothing() =>
        Assert.False(WindowPlacementMemory.IsOnADisplay(new WindowPlacement(0, 0, 100, 100), []));

    [Theory]
    [InlineData("")]
    [InlineData("1,2,3")]
    [InlineData("1,2,3,4,5")]
    [InlineData("1,2,0,4")]
    [InlineData("1,2,3,-4")]
    [InlineData("a,2,3,4")]
    [InlineData("1.5,2,3,4")]
    public void WhatIsNotAPlacementReadsAsNone(string text) => Assert.Null(WindowPlacementMemory.Parse(text));

    [Fact]
    public void APlacementReadsBackAsItWasWritten()
    {
        var placement = new WindowPlacement(-40, 12, 540, 960);
        Assert.Equal("-40,12,540,960", WindowPlacementMemory.Format(placement));
        Assert.Equal(placement, WindowPlacementMemory.Parse(WindowPlacementMemory.Format(placement)));
    }
}
