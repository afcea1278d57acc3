namespace Brolly.Bench; public static class PlayAlloc { public static int Run(string[] a) => 0; }
