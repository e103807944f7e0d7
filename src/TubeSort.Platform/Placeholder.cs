namespace TubeSort.Platform;
