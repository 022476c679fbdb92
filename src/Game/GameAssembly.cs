namespace Shadeborn.Game; internal static class GameAssembly { }
