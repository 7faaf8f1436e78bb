namespace MergeLane.Game;
