namespace TavrellCommon;

/// <summary>The common library's modules live in this assembly.</summary>
internal static class CommonAssembly;
