namespace Kerbside.Engine; internal static class Placeholder {}
