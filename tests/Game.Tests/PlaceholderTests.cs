namespace Skyfowl.Game.Tests; public class PlaceholderTests { [Fact] public void Runs() => Assert.Equal("Skyfowl", Skyfowl.Core.GameInfo.ProductName); }
