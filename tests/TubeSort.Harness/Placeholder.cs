namespace TubeSort.Harness;
