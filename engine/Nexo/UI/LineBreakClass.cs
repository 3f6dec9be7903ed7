namespace Nexo.UI;

/// <summary>The Unicode Line_Break classes; the order is the one the generated table uses.</summary>
public enum LineBreakClass : byte
{
    XX, BK, CR, LF, CM, NL, SG, WJ, ZW, GL, SP, ZWJ, B2, BA, BB, HY, CB, CL, CP, EX,
    IN, NS, OP, QU, IS, NU, PO, PR, SY, AI, AL, CJ, EB, EM, H2, H3, HL, ID, JL, JV, JT, RI, SA,
}
