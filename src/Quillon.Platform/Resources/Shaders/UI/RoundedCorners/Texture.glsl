// A picture with rounded corners: the rounded panel's coverage over the picture's own texture.
// _Width, _Height and _Radius share one unit (only their ratios count); the picture fills the quad.
#include "UI/RoundedPanel"
