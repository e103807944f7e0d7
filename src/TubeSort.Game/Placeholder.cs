namespace TubeSort.Game;
