#version 330

// The blurred game where the quad lies on screen, covered by the graphic's colour; the colour's alpha fades it all.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform vec2 u_screenSize;

uniform sampler2D _GlobalFullScreenBlurTexture; // default black
uniform vec4 _UISolidColorA; // default 1 1 1 1
uniform float _SolidColorBlend; // default 0
uniform float _Cover; // default 0.5

out vec4 finalColor;

void main()
{
    vec3 blurred = texture(_GlobalFullScreenBlurTexture, gl_FragCoord.xy / u_screenSize).rgb;
    vec4 sprite = texture(texture0, fragTexCoord);
    vec3 tint = mix(fragColor.rgb, _UISolidColorA.rgb, _SolidColorBlend) * sprite.rgb;
    finalColor = vec4(mix(blurred, tint, _Cover), fragColor.a * sprite.a);
}
